using Flip.Engine;

namespace Flip.Game.State;

/// <summary>The player's accessibility choices, read from their saved keys. A stored value out of its range reads as
/// the nearest value in range and is said once; nothing is written back.</summary>
public static class Accessibility
{
    public const int MinScale = 90, MaxScale = 150, ScaleStep = 10;

    /// <summary>No camera shake, no fireworks, a quicker pass celebration.</summary>
    public static bool ReducedMotion => SavedKeys.reducedMotion.Get() != 0;

    /// <summary>The goal and the touched tiles carry a mark and a contrast of their own, not only a hue.</summary>
    public static bool ColorBlindLook => SavedKeys.colorBlindLook.Get() != 0;

    /// <summary>The interface's size in percent of its fitted size, 90 to 150.</summary>
    public static int InterfaceScalePercent
    {
        get
        {
            int stored = SavedKeys.interfaceScale.Get();
            int value = Math.Clamp(stored, MinScale, MaxScale);
            if (value != stored) Warn(SavedKeys.interfaceScale.Name, stored.ToString(System.Globalization.CultureInfo.InvariantCulture), value + " %");
            return value;
        }
    }

    /// <summary>The music's level under the master sound switch, 0 to 1.</summary>
    public static float MusicLevel => Level(SavedKeys.musicVolume);

    /// <summary>The sound effects' level under the master sound switch, 0 to 1.</summary>
    public static float EffectsLevel => Level(SavedKeys.effectsVolume);

    /// <summary>The next interface size a step up (+1) or down (-1) from <paramref name="percent"/>, kept in range.</summary>
    public static int StepScale(int percent, int direction) => Math.Clamp(percent + Math.Sign(direction) * ScaleStep, MinScale, MaxScale);

    /// <summary>The next volume level a tenth up or down, kept in 0 to 1 and on whole tenths.</summary>
    public static float StepLevel(float level, int direction) => Math.Clamp(MathF.Round(level * 10) + Math.Sign(direction), 0, 10) / 10f;

    private static float Level(PrefsFloatKey key)
    {
        float stored = key.Get();
        float value = float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
        if (value != stored) Warn(key.Name, stored.ToString("R", System.Globalization.CultureInfo.InvariantCulture), value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return value;
    }

    // One line per bad stored value, not one a frame.
    private static readonly HashSet<string> Said = new();

    private static void Warn(string key, string stored, string used)
    {
        lock (Said)
            if (!Said.Add(key + "=" + stored)) return;
        Log.Warning($"{key} = {stored} is out of range; {used} is used");
    }
}
