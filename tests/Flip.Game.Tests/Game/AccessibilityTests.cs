/*
 * Checks the accessibility options from the card's buttons through the stored keys to what the
 * player sees and hears. Most scene tests set options as stored prefs before start-up, then play a
 * short roll or pass and inspect volumes, sounds, sparks or marks; the card test presses the
 * buttons instead and reloads the scene to prove the values persist. Sounds and log lines are
 * caught through static events, so a handler has to be removed again before its test ends. The
 * last two theories call the stepping arithmetic directly, without a scene.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Platform;
using Flip.Game.Services;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

[Collection(StorageCollection.Name)]
public sealed class AccessibilityTests
{
    /// <summary>
    /// Starts from a screen that shows the settings button, such as the home screen left by play:
    /// false. Both clicks are asserted, so a button that cannot be pressed fails here and not in a
    /// later check.
    /// </summary>
    private static void OpenCard(PlayingScene scene)
    {
        Assert.True(scene.Host.Click("settingBtn"));
        Assert.True(scene.Host.Click("accessibilityBtn"));
    }

    /// <summary>
    /// Looks the button up through the current Game instance, so after a scene reload it reads the
    /// new button and not the old one.
    /// </summary>
    private static string Caption(string button) =>
        Flip.Game.Game.instance!.gameObject.World!.FindIncludingInactive(button)!.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void The_card_stands_over_the_settings_and_every_press_is_stored_shown_and_kept_over_a_restart()
    {
        using (var scene = new PlayingScene(level: 3, play: false))
        {
            OpenCard(scene);
            var world = scene.Host.World;
            var card = world.Find("AccessibilityUI")!;
            Assert.Same(card.GetComponent<Panel>(), world.Panels.Top);
            Assert.Equal("Off", Caption("reducedMotionBtn"));

            scene.Host.Click("reducedMotionBtn");
            scene.Host.Click("colorBlindBtn");
            Assert.Equal(1, SavedKeys.reducedMotion.Get());
            Assert.Equal(1, SavedKeys.colorBlindLook.Get());
            Assert.Equal("On", Caption("colorBlindBtn"));

            // Up to the top and one press past it: the button is off there and the size stays in range.
            for (int i = 0; i < 5; i++) Assert.True(scene.Host.Click("scaleUpBtn"));
            Assert.False(scene.Host.Click("scaleUpBtn"));
            Assert.Equal(150, SavedKeys.interfaceScale.Get());
            // The interface takes the stored percentage divided by 100, so 150 becomes 1.5.
            Assert.Equal(1.5f, world.UI.InterfaceScale, 3);
            Assert.Equal("150%", world.Find("ScaleValue")!.GetComponent<Text>()!.text);
            // Six steps of ten lead from 150 down to 90, the lower end, where the button goes off
            // in turn.
            for (int i = 0; i < 6; i++) scene.Host.Click("scaleDownBtn");
            Assert.False(scene.Host.Click("scaleDownBtn"));
            Assert.Equal(90, SavedKeys.interfaceScale.Get());

            scene.Host.Click("musicDownBtn");
            scene.Host.Click("musicDownBtn");
            scene.Host.Click("effectsDownBtn");
            // Levels start at 1 and move by tenths: two presses leave the music at 0.8, one leaves
            // the effects at 0.9.
            Assert.Equal(0.8f, SavedKeys.musicVolume.Get(), 4);
            Assert.Equal(0.9f, SavedKeys.effectsVolume.Get(), 4);
            // Music at full level plays at 0.5, so a level of 0.8 gives 0.8 x 0.5 = 0.4.
            Assert.Equal(0.4f, scene.Game.BGAudioSource!.volume, 4);
            // The master switch is untouched by the levels under it.
            Assert.Equal(1f, SavedKeys.soundVolume.Get());

            Assert.True(scene.Host.Click("closeAccessibilityBtn"));
            Assert.False(card.activeSelf);
            Assert.Same(scene.Game.settingUI!.GetComponent<Panel>(), world.Panels.Top);

            // Reloading builds the scene anew within the same world, so what follows must come
            // from the stored keys. Objects fetched earlier, such as card, belong to the old scene
            // and are looked up again.
            world.LoadScene(Scenes.FlipScene.Name);
            scene.Host.Step();
            Assert.Equal(0.9f, world.UI.InterfaceScale, 3);
            Assert.Equal(0.4f, Flip.Game.Game.instance!.BGAudioSource!.volume, 4);
            OpenCard(scene);
            Assert.True(world.Find("AccessibilityUI")!.activeSelf, "the card opens again");
            Assert.Equal(1, SavedKeys.reducedMotion.Get());
            Assert.Equal("On", Caption("reducedMotionBtn"));
            Assert.Equal("80%", world.Find("MusicValue")!.GetComponent<Text>()!.text);
        }
    }

    // Stored master, music and effects; the music's volume and a roll's sound as played.
    [Theory]
    [InlineData("1", "1", "1", 0.5f, 1f)]
    [InlineData("1", "0.4", "0.7", 0.2f, 0.7f)]
    [InlineData("0", "1", "1", 0f, 0f)]
    [InlineData("1", "0", "0", 0f, 0f)]
    [InlineData("1", "7", "-2", 0.5f, 0f)] // out of range reads as the nearest level
    public void Music_and_effects_play_at_their_levels_under_the_master_sound(string master, string music, string effects, float musicVolume, float rollVolume)
    {
        // The expected music volume is master x level x 0.5, and the roll's is master x level. For
        // 1, 0.4 and 0.7 that gives 0.2 and 0.7. Levels are held within 0 to 1 first, so 7 counts
        // as 1 and -2 as 0.
        using var scene = new PlayingScene(level: 3, prefs: [new("soundVolume", master), new("musicVolume", music), new("effectsVolume", effects)]);
        Assert.Equal(musicVolume, scene.Game.BGAudioSource!.volume, 4);
        var heard = new List<(string clip, float volume)>();
        void Note(AudioClip clip, float volume) => heard.Add((clip.name, volume));
        SoundEvents.Requested += Note;
        try
        {
            scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)]);
            scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
            scene.Swipe(Swipe.Right);
            scene.Settle();
        }
        finally { SoundEvents.Requested -= Note; }
        // First throws when the roll asked for no sound, so even a muted roll must still raise the
        // event, with volume 0.
        var roll = heard.First(h => h.clip == scene.Box.moveSound!.name);
        Assert.Equal(rollVolume, roll.volume, 4);
    }

    [Fact]
    public void A_stored_size_out_of_range_reads_as_the_nearest_one_with_one_line_and_stays_stored()
    {
        var lines = new List<string>();
        void Note(string line) => lines.Add(line);
        // Attached before the scene is built, so that a line written while start-up reads the
        // stored size is caught too.
        Log.Written += Note;
        using var scene = new PlayingScene(level: 3, play: false, prefs: [new("interfaceScale", "400")]);
        try
        {
            Assert.Equal(150, Accessibility.InterfaceScalePercent);
            // The second read of the same bad value must add no second line; a different bad
            // value, 20 below, gets its own.
            Assert.Equal(150, Accessibility.InterfaceScalePercent);
            SavedKeys.interfaceScale.Set(20);
            Assert.Equal(90, Accessibility.InterfaceScalePercent);
        }
        finally { Log.Written -= Note; }
        Assert.Single(lines, l => l.Contains("interfaceScale = 400"));
        Assert.Single(lines, l => l.Contains("interfaceScale = 20"));
        Assert.Equal(20, SavedKeys.interfaceScale.Get());
        // Start-up applied 400 as 150 percent. Writing the key directly changes later reads but
        // does not rescale the interface, which stays at 1.5.
        Assert.Equal(1.5f, scene.Host.World.UI.InterfaceScale, 3);
    }

    /// <summary>Passes level 5 by two rolls right; returns each sound of the pass with its time after the goal.</summary>
    private static List<(string clip, double at)> PassAndListen(PlayingScene scene)
    {
        // Times are noted as absolute game time, because the moment of the goal is not known until
        // the roll reaches it; they are made relative on return.
        var heard = new List<(string clip, double at)>();
        double goalAt = double.NaN;
        void Note(AudioClip clip, float _) => heard.Add((clip.name, scene.Host.World.GameTime));
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)], goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        scene.Swipe(Swipe.Right);
        scene.Settle();
        // Listening starts after the first roll has settled, which keeps that roll's sound out of
        // the list. The box now lies on columns 1 and 2, and the next roll stands it on the goal
        // at column 3.
        SoundEvents.Requested += Note;
        try
        {
            scene.Host.Swipe(Swipe.Right);
            Assert.True(scene.Host.RunUntil(() => scene.Game.levelPassing, 3));
            goalAt = scene.Host.World.GameTime;
            Assert.True(scene.Host.RunUntil(() => heard.Any(h => h.clip == scene.Game.WinClip!.name), 6));
        }
        finally { SoundEvents.Requested -= Note; }
        return heard.Select(h => (h.clip, h.at - goalAt)).ToList();
    }

    [Fact]
    public void Reduced_motion_keeps_every_step_of_the_pass_in_order_but_sooner_without_shake_or_sparks()
    {
        List<(string clip, double at)> plain, reduced;
        int plainSparks, reducedSparks;
        string bomb = "", win = "";
        // Reads bomb and win when called, not when declared, so it must run after the first scene
        // has filled them in.
        double BurstToWin(List<(string clip, double at)> heard) => heard.First(h => h.clip == win).at - heard.First(h => h.clip == bomb).at;
        using (var scene = new PlayingScene(level: 5))
        {
            plain = PassAndListen(scene);
            (bomb, win) = (scene.Game.BombClip!.name, scene.Game.WinClip!.name);
            // Sparks are counted right after the win sound and before the scene is disposed.
            plainSparks = scene.Host.World.Objects.Count(o => o.name == "Spark");
        }
        using (var scene = new PlayingScene(level: 5, prefs: [new("reducedMotion", "1")]))
        {
            reduced = PassAndListen(scene);
            reducedSparks = scene.Host.World.Objects.Count(o => o.name == "Spark");
            Assert.True(scene.Game.PassLevelUI!.activeSelf);
            Assert.Equal(6, SavedKeys.UIShowLevelCount.Get());

            var shake = scene.Host.World.FindObjectOfType<CameraShake>()!;
            // A shake asked for directly must be refused as well, so the setting holds in
            // CameraShake itself and not just in the pass sequence.
            shake.Shake(0.5f, 0.5f);
            Assert.False(shake.IsShaking);
            Assert.Equal(Vector3.Zero, scene.Host.World.FindObjectOfType<Flip.Engine.Camera>()!.shakeOffset);
        }
        // Compares the clip names in order and leaves the times out, since those are meant to
        // differ.
        Assert.Equal(plain.Select(p => p.clip), reduced.Select(p => p.clip));
        Assert.True(plainSparks > 0, "the plain pass throws no sparks");
        Assert.Equal(0, reducedSparks);
        // From the first burst to the win sound: 0.8 s plainly, half that with less motion.
        Assert.InRange(BurstToWin(plain), 0.75, 0.85);
        Assert.InRange(BurstToWin(reduced), 0.35, 0.45);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_colour_blind_look_marks_the_touched_tile_and_the_goal_only_when_chosen(bool chosen)
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("colorBlindLook", chosen ? "1" : "0")]);
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4), (4, 4)], goal: (4, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        scene.Host.Step(3);
        // Grounds is a flat list, so the tile is found by turning its index into a cell; First
        // throws if no index maps to the cell asked for.
        CubeSet TileAt(int c, int r) => scene.Game.Grounds.First(t => BoardGeometry.Cell(scene.Game.Grounds.IndexOf(t)) == (c, r));
        var under = TileAt(0, 4);
        // The tint appears with either setting; the mark is an addition to it, not a replacement.
        Assert.True(under.topTint!.enabled, "the tile under the box is tinted");
        Assert.Equal(chosen, under.touchMark!.enabled);
        Assert.False(TileAt(2, 4).touchMark!.enabled);
        Assert.Equal(chosen, scene.Game.passLevelTriggerObj!.transform.Find("GoalMark")!.gameObject.activeSelf);
    }

    /// <summary>
    /// At the ends a step changes nothing: 150 up stays 150 and 90 down stays 90. A size between
    /// the steps is held in range too, so 97 down gives 90 and not 87.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 110)]
    [InlineData(150, 1, 150)]
    [InlineData(90, -1, 90)]
    [InlineData(97, -1, 90)]
    public void The_size_steps_by_ten_and_stays_in_range(int from, int direction, int expected) =>
        Assert.Equal(expected, Accessibility.StepScale(from, direction));

    /// <summary>
    /// A level that is not on a tenth lands on one: 0.33 up gives 0.4, not 0.43.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(0.7f, -1, 0.6f)]
    [InlineData(0f, -1, 0f)]
    [InlineData(0.33f, 1, 0.4f)]
    public void A_level_steps_by_tenths_and_stays_in_range(float from, int direction, float expected) =>
        Assert.Equal(expected, Accessibility.StepLevel(from, direction), 4);
}
