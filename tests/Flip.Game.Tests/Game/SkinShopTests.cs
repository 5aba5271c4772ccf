/*
 * Plays through the skins shop in a PlayingScene, with the owned skins given as prefs before the
 * scene is built. Tests compare four things that must agree: the selection frame, the current skin
 * in the game, the saved keys and the model active on the box. Choosing a skin changes the first
 * three at once, while the box changes its model when the shop closes. The random unlock runs over
 * game time, so HopsOfUnlock steps the scene frame by frame and listens for click sounds to time
 * the hops. The sound event and MyData.CanTouch are static and therefore shared beyond a single
 * scene.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The skins shop as a player uses it: opening, choosing, the locks, and the random unlock for a video.</summary>
[Collection(StorageCollection.Name)]
public sealed class SkinShopTests
{
    /// <summary>
    /// Relies on the gift skins having enum values above Default; a value below it would be left
    /// out.
    /// </summary>
    private static readonly TypesID[] Giftable = Enum.GetValues<TypesID>().Where(s => s > TypesID.Default).ToArray();

    /// <summary>The skin whose shop button holds the selection frame.</summary>
    private static TypesID Framed(PlayingScene scene) => scene.Game.selectObj!.parent!.gameObject.GetComponent<TypeId>()!.typeID;

    [Fact]
    public void A_fresh_install_owns_only_the_default_skin_and_the_first_gift_is_the_free_SciBox_which_opens_the_shop()
    {
        using var scene = new PlayingScene(level: 6);
        Assert.Equal(TypesID.Default, scene.Game.currentPlayerTypeID);
        Assert.All(Giftable, s => Assert.Equal(0, scene.Game.OwnedFlag(s)));
        Assert.False(scene.Shown("SkinBtn"));

        Progression.WinSpecialLevel(scene);
        scene.Press("OpenGiftBtn");
        Assert.True(scene.Shown("GiftSciBoxFree"));
        Assert.False(scene.Shown("UseSciBoxBtn"));
        // The use button is not there when the gift opens and must have appeared within this half
        // second.
        scene.Host.RunSeconds(0.5);
        scene.Press("UseSciBoxBtn");

        Assert.Equal(TypesID.SciBox, scene.Game.currentPlayerTypeID);
        Assert.Equal(1, SavedKeys.hasSciBox.Get());
        // Saved as the enum's name, so renaming a member would break the match with stored values.
        Assert.Equal("SciBox", SavedKeys.currentPlayerTypeID.Get());
        // The flag goes from 1, a skin is owned, to 2 once the shop button has been pressed, as
        // checked further down.
        Assert.Equal(1, SavedKeys.hasSkin.Get());
        Assert.True(scene.Box.SciBoxTypeObj!.activeSelf);
        Assert.Equal(7, scene.Game.CurrentloadLevelCount);
        // The next level shows the shop button with its note, and holds the board until it is pressed.
        Assert.True(scene.Shown("SkinBtn"));
        Assert.True(scene.Shown("SkinTipsNote"));
        // Checked before and after the shop visit: touch must come back on closing, or the board
        // would stay frozen.
        Assert.False(MyData.CanTouch);
        scene.Press("SkinBtn");
        Assert.True(scene.Game.SkinUI!.activeSelf);
        Assert.False(scene.Shown("SkinTipsUI"));
        Assert.Equal(2, SavedKeys.hasSkin.Get());
        Assert.Equal(TypesID.SciBox, Framed(scene));
        scene.Press("QuitSkinBtn");
        Assert.True(MyData.CanTouch);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void A_shown_shop_button_gets_the_shop_made_ready_before_it_is_pressed(int hasSkin, bool ready)
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("hasSkin", hasSkin.ToString())]);
        var ui = scene.Host.World.UI;
        // Reading the request also uses it up, which is why the last assertion can expect false in
        // both rows.
        Assert.Equal(ready, ui.TakeModelsSoon());
        // Empties the queue of texts to prepare, then looks for ones that belong to the shop.
        var soon = new List<Flip.Engine.Text>();
        while (ui.TakeShownSoon(out var text)) soon.Add(text);
        Assert.Equal(ready, soon.Any(t => Within(t.transform, scene.Game.SkinUI!.transform)));
        // Once a game: the next level does not say it again.
        scene.Game.LoadLevel(6);
        Assert.False(ui.TakeModelsSoon());
    }

    private static bool Within(Transform? t, Transform root)
    {
        // Starts with the transform itself, so the root counts as within itself; a null start
        // gives false.
        for (; t != null; t = t.parent)
            if (t == root) return true;
        return false;
    }

    [Fact]
    public void The_shop_counts_its_locks_the_same_however_often_it_opens()
    {
        using var scene = new PlayingScene(level: 5, prefs: Progression.Owning(TypesID.SciBox, TypesID.SpeakerBox, TypesID.ColorBox, TypesID.IronBox, TypesID.MoneyBox));
        // Opened twice because a count that was added to without being reset would give 6 the
        // second time.
        for (int i = 0; i < 2; i++)
        {
            scene.Press("SkinBtn");
            Assert.Equal(3, scene.Game.notUnlockTpyeCount);
            scene.Press("QuitSkinBtn");
        }
        // Compares names in the order of the lock array, so reordering that array breaks this test
        // as well.
        Assert.Equal(["StoneBoxLock", "WoodBoxLock", "GrassBoxLock"], scene.Game.Page1LockBoxs.Where(l => l.activeSelf).Select(l => l.name));
        Assert.True(scene.Game.VideoUnlockBtn!.gameObject.activeSelf);
    }

    [Fact]
    public void A_locked_skin_cannot_be_chosen_and_its_button_makes_no_sound_an_owned_one_is_worn_when_the_shop_closes()
    {
        using var scene = new PlayingScene(level: 5, prefs: Progression.Owning(TypesID.WoodBox));
        scene.Press("SkinBtn");
        // The log covers this one press, so the sound of opening the shop does not count.
        using (var sounds = new Progression.SoundLog())
        {
            scene.Press("StoneBoxBtn");
            Assert.Empty(sounds.Clips);
        }
        Assert.Equal(TypesID.Default, Framed(scene));
        Assert.Equal(TypesID.Default, scene.Game.currentPlayerTypeID);

        scene.Press("WoodBoxBtn");
        Assert.Equal(TypesID.WoodBox, Framed(scene));
        Assert.Equal("WoodBox", SavedKeys.currentPlayerTypeID.Get());
        // The choice is already saved, yet the box behind the shop still wears the old model until
        // the shop closes.
        Assert.True(scene.Box.DefaultTypeObj!.activeSelf);
        scene.Press("QuitSkinBtn");
        Assert.True(scene.Box.WoodBoxTypeObj!.activeSelf);
        Assert.False(scene.Box.DefaultTypeObj.activeSelf);
    }

    [Fact]
    public void The_shop_belongs_to_the_level_not_the_home_screen_and_closing_it_gives_the_board_back()
    {
        using var scene = new PlayingScene(level: 5, prefs: Progression.Owning(TypesID.IronBox));
        scene.Press("backBtn");
        Assert.False(scene.Host.Click("SkinBtn"), "the home screen hides the level's controls");
        scene.Press("playBtn");
        scene.Press("SkinBtn");
        Assert.False(MyData.CanTouch);
        scene.Press("IronBoxBtn");
        scene.Press("QuitSkinBtn");
        Assert.True(MyData.CanTouch);
        Assert.True(scene.Box.IronBoxTypeObj!.activeSelf);
    }

    [Fact]
    public void With_every_skin_owned_the_unlock_button_goes_and_if_reached_says_there_is_nothing_to_unlock()
    {
        using var scene = new PlayingScene(level: 5, prefs: Progression.OwningAll());
        scene.Press("SkinBtn");
        Assert.Equal(0, scene.Game.notUnlockTpyeCount);
        Assert.False(scene.Game.VideoUnlockBtn!.gameObject.activeSelf);
        // The button is hidden, so the handler is called directly to test its own guard.
        scene.Game.OnClickVideoUnlockBtn();
        Assert.True(scene.Game.VideoTipsUI!.activeSelf);
        Assert.Equal("No need unlock!", scene.Game.VideoTipsText!.text);
        // 0.9 s and then 0.2 s more bracket the tip's lifetime between 0.9 and 1.1 s.
        scene.Host.RunSeconds(0.9);
        Assert.True(scene.Game.VideoTipsUI.activeSelf);
        scene.Host.RunSeconds(0.2);
        Assert.False(scene.Game.VideoTipsUI.activeSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_random_unlock_hops_ten_times_over_locked_skins_and_gives_the_last_one(int seed)
    {
        // The seed makes a run repeatable, and several seeds try different random paths. Two skins
        // are owned so that a hop onto an unlocked one would be noticed.
        using var scene = new PlayingScene(level: 5, seed: seed, prefs: Progression.Owning(TypesID.SciBox, TypesID.IronBox));
        scene.Press("SkinBtn");
        var locked = Giftable.Where(s => s is not (TypesID.SciBox or TypesID.IronBox)).ToHashSet();
        var hops = HopsOfUnlock(scene);
        Assert.Equal(10, hops.Count);
        Assert.All(hops, h => Assert.Contains(h.skin, locked));
        // 0.2 s apart, the first 0.2 s after the reward.
        Assert.InRange(hops[0].at, 0.19, 0.22);
        // Pairing the list with itself shifted by one gives nine gaps for ten hops. A frame lasts
        // about 0.017 s, so a hop one frame late comes at 0.217 s and still fits under 0.22.
        Assert.All(hops.Zip(hops.Skip(1)), p => Assert.InRange(p.Second.at - p.First.at, 0.19, 0.22));
        // The prize is not drawn separately: where the last hop stops is what the player gets.
        var won = hops[^1].skin;
        Assert.Equal(won, scene.Game.currentPlayerTypeID);
        Assert.Equal(1, SavedKeys.HasSkin(won.ToString()).Get());
        Assert.Equal(won.ToString(), SavedKeys.currentPlayerTypeID.Get());
        Assert.Equal(locked.Count - 1, scene.Game.notUnlockTpyeCount);
        // The lock array is indexed by the skin's enum value, so the two orders must stay in step.
        Assert.False(scene.Game.Page1LockBoxs[(int)won].activeSelf);
    }

    [Fact]
    public void With_one_skin_locked_every_hop_lands_on_it_and_the_unlock_button_goes()
    {
        using var scene = new PlayingScene(level: 5, prefs: Progression.Owning(Giftable.Where(s => s != TypesID.StoneBox).ToArray()));
        scene.Press("SkinBtn");
        var hops = HopsOfUnlock(scene);
        // With a single candidate the hops must repeat it ten times, not stop early or look for a
        // different skin.
        Assert.Equal(Enumerable.Repeat(TypesID.StoneBox, 10), hops.Select(h => h.skin));
        Assert.Equal(0, scene.Game.notUnlockTpyeCount);
        Assert.False(scene.Game.VideoUnlockBtn!.gameObject.activeSelf);
    }

    /// <summary>Grants the unlock reward and notes where the frame lands at each click of the hops.</summary>
    private static List<(TypesID skin, double at)> HopsOfUnlock(PlayingScene scene)
    {
        var hops = new List<(TypesID, double)>();
        // Set by the sound handler and cleared by the loop, so a click is noted once, with the
        // time it sounded.
        double? clicked = null;
        void Hop(AudioClip clip, float volume)
        {
            // Other sounds may be requested meanwhile, so the clip name picks out the hops. The
            // frame is not read here because it has not moved yet when the click sounds.
            if (clip.name == Flip.Game.Services.SoundLibrary.ButtonClick) clicked = scene.Host.World.GameTime;
        }
        Flip.Game.Services.SoundEvents.Requested += Hop;
        try
        {
            double start = scene.Host.World.GameTime;
            scene.Game.RandomUnlockPlayerType();
            Assert.True(scene.Game.IsUnlocking);
            Assert.False(scene.Game.VideoUnlockBtn!.interactable);
            // 2.2 s at 60 steps a second is 132 frames. Ten hops 0.2 s apart need 2.0 s, which
            // leaves about 12 frames for the unlock to finish.
            for (int frame = 0; frame < 2.2 * 60; frame++)
            {
                scene.Host.Step();
                if (clicked is not { } at) continue;
                // The click, then the frame moves onto the hop's skin.
                hops.Add((Framed(scene), at - start));
                clicked = null;
            }
        }
        finally { Flip.Game.Services.SoundEvents.Requested -= Hop; }
        // Reached after the handler is gone; the unlock must have ended within the frames stepped.
        Assert.False(scene.Game.IsUnlocking);
        return hops;
    }

    [Fact]
    public void Closing_the_shop_during_the_hops_still_gives_the_skin_and_the_box_wears_it()
    {
        using var scene = new PlayingScene(level: 5, prefs: Progression.Owning(TypesID.SciBox));
        scene.Press("SkinBtn");
        scene.Game.RandomUnlockPlayerType();
        // Hops fall at about 0.2, 0.4 and 0.6 s, so 0.7 s stops between the third and the fourth.
        scene.Host.RunSeconds(0.7);
        var reached = Framed(scene);
        scene.Press("QuitSkinBtn");
        Assert.False(scene.Game.IsUnlocking);
        Assert.Equal(reached, scene.Game.currentPlayerTypeID);
        Assert.Equal(1, scene.Game.OwnedFlag(reached));
        Assert.True(scene.Box.transform.Find(Scenes.SkinModels.ObjectNames[(int)reached])!.gameObject.activeSelf);
        Assert.True(scene.Game.VideoUnlockBtn!.interactable);
        Assert.True(MyData.CanTouch);
        // Longer than the remaining hops would take, so a hop sequence still running after the
        // close would change the skin here.
        scene.Host.RunSeconds(3);
        Assert.Equal(reached, scene.Game.currentPlayerTypeID);
    }

    [Fact]
    public void An_unlock_watched_for_a_video_that_arrives_with_the_shop_closed_is_given_at_once()
    {
        using var scene = new PlayingScene(level: 5, ads: true, prefs: Progression.Owning(TypesID.SciBox));
        scene.Host.RunSeconds(2); // a video loads
        scene.Press("SkinBtn");
        scene.Press("VideoUnlockBtn");
        Assert.Equal(GameData.AdPlacement.unlock, GameData.RwdPlacement);
        Assert.True(scene.Host.RunUntil(() => scene.Host.World.Find("AdRewardedUI") != null, 2));
        scene.Host.RunSeconds(5.2);
        scene.Press("AdCloseBtn");
        // The player leaves the shop before the reward comes.
        scene.Press("QuitSkinBtn");
        // Shorter than the 2.0 s that ten hops need, so a skin found now was given without them.
        scene.Host.RunSeconds(1.2);
        var won = scene.Game.currentPlayerTypeID;
        Assert.NotEqual(TypesID.Default, won);
        Assert.NotEqual(TypesID.SciBox, won);
        Assert.Equal(1, SavedKeys.HasSkin(won.ToString()).Get());
        Assert.True(scene.Box.transform.Find(Scenes.SkinModels.ObjectNames[(int)won])!.gameObject.activeSelf);
    }

    [Fact]
    public void The_default_preview_changes_colour_two_seconds_after_it_shows_and_never_while_hidden()
    {
        using var scene = new PlayingScene(level: 5, prefs: Progression.Owning());
        // The shop is closed, so the preview is found among inactive objects. The material is kept
        // and its colour read again at each stage.
        var preview = scene.Host.World.FindIncludingInactive("DefaultModel")!.GetComponent<MeshRenderer>()!.material;
        var before = preview.color;
        scene.Press("SkinBtn");
        // 1.9 s and then 0.2 s put the change between 1.9 and 2.1 s after showing; the later 2 s
        // reach 4.1 s, past a second change.
        scene.Host.RunSeconds(1.9);
        Assert.Equal(before, preview.color);
        scene.Host.RunSeconds(0.2);
        var first = preview.color;
        Assert.NotEqual(before, first);
        scene.Host.RunSeconds(2);
        Assert.NotEqual(first, preview.color);
        scene.Press("QuitSkinBtn");
        var closed = preview.color;
        // Time enough for about three changes if the timer ran while hidden.
        scene.Host.RunSeconds(6);
        Assert.Equal(closed, preview.color);
        scene.Press("SkinBtn");
        // The same 1.9 s without a change shows that reopening starts the two seconds again; time
        // left over from before the close would bring the change sooner.
        scene.Host.RunSeconds(1.9);
        Assert.Equal(closed, preview.color);
        scene.Host.RunSeconds(0.2);
        Assert.NotEqual(closed, preview.color);
    }
}
