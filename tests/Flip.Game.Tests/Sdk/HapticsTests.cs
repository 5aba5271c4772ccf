/*
 * Checks the path of a haptic trigger: a method on one of the shake components announces its kind
 * through the static MyShake.Triggered event and passes it to the haptics output, which by default
 * shakes the scene's camera. The tests watch the event, the camera's shakeOffset or a recording
 * output while they step the scene. Handlers are removed from the event in finally blocks, because
 * it outlives each scene.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class HapticsTests
{
    /// <summary>
    /// The strings are method names looked up by reflection, so renaming a trigger method means
    /// changing its entry here too.
    /// </summary>
    public static TheoryData<string, HapticKind> Triggers => new()
    {
        { "TriggerDefault", HapticKind.Default },
        { "TriggerVibrate", HapticKind.Vibrate },
        { "TriggerSelection", HapticKind.Selection },
        { "TriggerSuccess", HapticKind.Success },
        { "TriggerWarning", HapticKind.Warning },
        { "TriggerFailure", HapticKind.Failure },
        { "TriggerLightImpact", HapticKind.LightImpact },
        { "TriggerMediumImpact", HapticKind.MediumImpact },
        { "TriggerHeavyImpact", HapticKind.HeavyImpact },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_trigger_of_both_components_raises_its_kind_and_shakes_the_camera_for_its_length(string trigger, HapticKind kind)
    {
        using var scene = new SdkScene();
        var tool = new GameObject("ShakeTool").AddComponent<MyShakeTool>();
        var seen = new List<HapticKind>();
        void Note(HapticKind k) => seen.Add(k);
        MyShake.Triggered += Note;
        try
        {
            foreach (object target in new object[] { scene.Vorel.myShake, tool })
            {
                // The same method name is called on two unrelated component types. A missing
                // method makes GetMethod return null, and the test then fails on this line.
                target.GetType().GetMethod(trigger)!.Invoke(target, null);
                Assert.NotEqual(Vector3.Zero, scene.Camera!.shakeOffset);
                // Runs just past the preset's length, and the offset must then be exactly zero.
                // Otherwise a remainder from the first component could make the check of the
                // second one pass.
                scene.Host.RunSeconds(CameraShakeHaptics.PresetFor(kind).Seconds + 0.05);
                Assert.Equal(Vector3.Zero, scene.Camera.shakeOffset);
            }
        }
        finally { MyShake.Triggered -= Note; }

        // The kind appears twice, once for each component, so neither announces a trigger twice or
        // not at all.
        Assert.Equal([kind, kind], seen);
    }

    [Fact]
    public void A_heavy_impact_shakes_harder_and_longer_than_a_light_one_and_is_not_cut_short_by_it()
    {
        using var scene = new SdkScene();
        // Returns the largest camera offset seen after a trigger. Each offset is read before the
        // step, so the one set by the trigger itself counts; 0.5 s gives 30 readings, and the
        // light shake has that time to fade before the heavy one is measured.
        float Peak(Action trigger, double seconds)
        {
            trigger();
            float peak = 0;
            for (int i = 0; i < seconds * 60; i++)
            {
                peak = MathF.Max(peak, scene.Camera!.shakeOffset.Length());
                scene.Host.Step();
            }
            return peak;
        }

        float light = Peak(scene.Vorel.myShake.TriggerLightImpact, 0.5);
        float heavy = Peak(scene.Vorel.myShake.TriggerHeavyImpact, 0.5);
        Assert.True(heavy > 2 * light, $"heavy {heavy} against light {light}");

        var shake = scene.Camera!.GetComponent<CameraShake>()!;
        scene.Vorel.myShake.TriggerHeavyImpact();
        scene.Host.Step();
        // Taken after a step of the heavy shake; the light trigger that follows must leave this
        // value exactly as it is, neither lowering nor restarting it.
        float before = shake.Amplitude;
        scene.Vorel.myShake.TriggerLightImpact();
        Assert.Equal(before, shake.Amplitude);
        scene.Host.RunSeconds(0.3);
        Assert.True(shake.IsShaking, "the heavy shake still runs its full length");
    }

    [Fact]
    public void Without_a_camera_a_trigger_is_still_announced_and_nothing_fails()
    {
        using var scene = new SdkScene(camera: false);
        // The error count is a static running total, so the test compares it with its value at the
        // start and not with zero.
        int errors = World.ErrorCount;
        int seen = 0;
        void Note(HapticKind _) => seen++;
        MyShake.Triggered += Note;
        try
        {
            scene.Vorel.myShake.TriggerHeavyImpact();
            scene.Host.Step(30);
        }
        finally { MyShake.Triggered -= Note; }

        Assert.Equal(1, seen);
        Assert.Equal(errors, World.ErrorCount);
    }

    [Fact]
    public void A_swapped_haptics_output_gets_every_request()
    {
        using var scene = new SdkScene();
        var output = new RecordingHaptics();
        // Replaces the output that moves the camera, so the requests arrive here in order and the
        // camera must stay still.
        GamePlatform.Haptics = output;
        scene.Vorel.myShake.TriggerWarning();
        scene.Vorel.myShake.TriggerSuccess();

        Assert.Equal([HapticKind.Warning, HapticKind.Success], output.Played);
        Assert.Equal(Vector3.Zero, scene.Camera!.shakeOffset);
    }

    /// <summary>
    /// Keeps the requested kinds in the order they came and produces no effect, so a test can
    /// compare the full list.
    /// </summary>
    private sealed class RecordingHaptics : IHapticsOutput
    {
        public List<HapticKind> Played { get; } = new();
        public void Initialize() { }
        public void Play(HapticKind kind) => Played.Add(kind);
    }
}
