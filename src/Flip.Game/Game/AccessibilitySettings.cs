using Flip.Engine;
using Flip.Game.Localization;
using Flip.Game.Services;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>The accessibility card's behaviour: each press stores its value at once and shows it; the interface's
/// size and the music's level take effect at once too.</summary>
public sealed class AccessibilitySettings : Component
{
    public static readonly Color OnColor = new(0.1f, 0.52f, 0.22f);
    public static readonly Color OffColor = new(0.36f, 0.4f, 0.5f);

    public GameObject? AccessibilityUI;
    public Button? accessibilityBtn, closeAccessibilityBtn, reducedMotionBtn, colorBlindBtn;
    public Button? scaleDownBtn, scaleUpBtn, musicDownBtn, musicUpBtn, effectsDownBtn, effectsUpBtn;
    public Text? ScaleValue, MusicValue, EffectsValue;

    private bool _wired;

    protected override void Awake() => Wire();

    /// <summary>Connects the buttons once (the settings card calls it when first built or shown).</summary>
    public void Wire()
    {
        if (_wired) return;
        _wired = true;
        accessibilityBtn?.onClick.AddListener(OnClickAccessibilityBtn);
        closeAccessibilityBtn?.onClick.AddListener(OnClickCloseAccessibilityBtn);
        reducedMotionBtn?.onClick.AddListener(OnClickReducedMotionBtn);
        colorBlindBtn?.onClick.AddListener(OnClickColorBlindBtn);
        scaleDownBtn?.onClick.AddListener(() => StepScale(-1));
        scaleUpBtn?.onClick.AddListener(() => StepScale(1));
        musicDownBtn?.onClick.AddListener(() => StepMusic(-1));
        musicUpBtn?.onClick.AddListener(() => StepMusic(1));
        effectsDownBtn?.onClick.AddListener(() => StepEffects(-1));
        effectsUpBtn?.onClick.AddListener(() => StepEffects(1));
    }

    /// <summary>The stored interface size on the interface, as the game starts.</summary>
    public static void ApplyInterfaceScale(World? world)
    {
        if (world != null) world.UI.InterfaceScale = Accessibility.InterfaceScalePercent / 100f;
    }

    public void OnClickAccessibilityBtn()
    {
        SoundManager.PlayBtnSound();
        // Shown first: a keyed text being enabled takes its key's text again, which would undo a fresher one.
        AccessibilityUI?.SetActive(true);
        Refresh();
    }

    public void OnClickCloseAccessibilityBtn()
    {
        SoundManager.PlayBtnSound();
        AccessibilityUI?.SetActive(false);
    }

    public void OnClickReducedMotionBtn()
    {
        SoundManager.PlayBtnSound();
        SavedKeys.reducedMotion.Set(Accessibility.ReducedMotion ? 0 : 1);
        Refresh();
    }

    public void OnClickColorBlindBtn()
    {
        SoundManager.PlayBtnSound();
        SavedKeys.colorBlindLook.Set(Accessibility.ColorBlindLook ? 0 : 1);
        Refresh();
    }

    private void StepScale(int direction)
    {
        SoundManager.PlayBtnSound();
        SavedKeys.interfaceScale.Set(Accessibility.StepScale(Accessibility.InterfaceScalePercent, direction));
        ApplyInterfaceScale(gameObject.World);
        Refresh();
    }

    private void StepMusic(int direction)
    {
        SoundManager.PlayBtnSound();
        SavedKeys.musicVolume.Set(Accessibility.StepLevel(Accessibility.MusicLevel, direction));
        // A playing loop keeps the volume it started with: it starts again at the new level.
        var music = Game.instance?.BGAudioSource;
        if (music != null && music.isPlaying)
        {
            music.Stop();
            music.volume = Game.MusicVolume;
            music.Play();
        }
        Refresh();
    }

    private void StepEffects(int direction)
    {
        SavedKeys.effectsVolume.Set(Accessibility.StepLevel(Accessibility.EffectsLevel, direction));
        // After the change, so the press is heard at the new level.
        SoundManager.PlayBtnSound();
        Refresh();
    }

    /// <summary>Shows every stored value on the card.</summary>
    public void Refresh()
    {
        ShowSwitch(reducedMotionBtn, Accessibility.ReducedMotion);
        ShowSwitch(colorBlindBtn, Accessibility.ColorBlindLook);
        int scale = Accessibility.InterfaceScalePercent;
        ShowValue(ScaleValue, scale, scaleDownBtn, scaleUpBtn, scale > Accessibility.MinScale, scale < Accessibility.MaxScale);
        ShowLevel(MusicValue, Accessibility.MusicLevel, musicDownBtn, musicUpBtn);
        ShowLevel(EffectsValue, Accessibility.EffectsLevel, effectsDownBtn, effectsUpBtn);
    }

    private static void ShowSwitch(Button? button, bool on)
    {
        if (button == null) return;
        if (button.GetComponent<Image>() is { } face)
        {
            face.color = on ? OnColor : OffColor;
            face.gradientBottom = new Color(face.color.r * 0.8f, face.color.g * 0.8f, face.color.b * 0.8f, 1f);
        }
        if (button.GetComponentInChildren<Text>() is { } caption) LocalizedText.Set(caption, on ? "Accessibility.On" : "Accessibility.Off");
    }

    private static void ShowLevel(Text? value, float level, Button? down, Button? up)
    {
        int percent = (int)MathF.Round(level * 100);
        ShowValue(value, percent, down, up, percent > 0, percent < 100);
    }

    private static void ShowValue(Text? value, int percent, Button? down, Button? up, bool canDown, bool canUp)
    {
        if (value != null) LocalizedText.Set(value, "Accessibility.Percent", percent);
        if (down != null) down.interactable = canDown;
        if (up != null) up.interactable = canUp;
    }
}
