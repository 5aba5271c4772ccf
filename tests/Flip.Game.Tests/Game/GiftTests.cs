/*
 * Plays the gift that follows a won special level, level 6 here, by pressing its buttons and
 * running the scene's clock. OpenedGift wins the level and opens the gift; the skins stored as
 * owned decide whether a locked skin or stars come out. Waits add up within a test, as the buttons
 * and stars come at set times after a press. FirstValues plants a rare random draw.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The gift after a won special level, pressed through as a player does, and pressed at awkward moments.</summary>
[Collection(StorageCollection.Name)]
public sealed class GiftTests
{
    /// <summary>A special level already won, its gift opened (the IQ notice closed when it comes first).</summary>
    private static PlayingScene OpenedGift(bool ads = false, int seed = 1, params KeyValuePair<string, string>[] prefs)
    {
        // The stored hasIQ of 2 keeps the IQ notice away; without it the gift button stays hidden
        // until the notice is closed. The caller disposes the scene.
        var scene = new PlayingScene(level: 6, ads: ads, seed: seed, prefs: [new("hasIQ", "2"), .. prefs]);
        Progression.WinSpecialLevel(scene);
        scene.Press("OpenGiftBtn");
        return scene;
    }

    /// <summary>
    /// One card shows, with a skin not yet owned. The video button is missing at first and there at
    /// 0.5 seconds; No thanks is missing at 0.5 and can be pressed at 2.5. Refusing still loads
    /// level 7 but leaves the skin's flag at 0.
    /// </summary>
    [Fact]
    public void Once_the_SciBox_is_owned_a_locked_skin_is_offered_for_a_video_and_no_thanks_comes_after_two_and_a_half_seconds()
    {
        using var scene = OpenedGift(prefs: Progression.Owning(TypesID.SciBox, TypesID.WoodBox));
        var offered = scene.Game.playerTypeGifts[scene.Game.currentGiftID];
        Assert.NotEqual(TypesID.WoodBox, offered.typeID);
        Assert.False(offered.hasGetType);
        Assert.True(offered.gameObject.activeSelf);
        Assert.Single(scene.Game.playerTypeGifts, g => g.gameObject.activeSelf);
        Assert.True(scene.Game.GiftBGLightObj!.activeSelf);
        Assert.False(scene.Shown("VideoGetGiftBtn"));
        scene.Host.RunSeconds(0.5);
        Assert.True(scene.Shown("VideoGetGiftBtn"));
        Assert.False(scene.Shown("NoThanksBtn"));
        scene.Host.RunSeconds(2.0);
        scene.Press("NoThanksBtn");
        Assert.False(scene.Game.ChallengeSuccessUI!.activeSelf);
        Assert.Equal(7, scene.Game.CurrentloadLevelCount);
        Assert.Equal(0, scene.Game.OwnedFlag(offered.typeID));
    }

    /// <summary>
    /// The press notes what the video is for, and the skin comes after the card is closed. The
    /// current skin, the stored key, the visible model and the gift list are checked one by one,
    /// since each could be left behind.
    /// </summary>
    [Fact]
    public void The_offered_skin_watched_for_is_owned_worn_and_the_next_level_loads()
    {
        using var scene = OpenedGift(ads: true, prefs: Progression.Owning(TypesID.SciBox));
        var offered = scene.Game.playerTypeGifts[scene.Game.currentGiftID].typeID;
        scene.Host.RunSeconds(1);
        scene.Press("VideoGetGiftBtn");
        Assert.Equal(GameData.AdPlacement.get_gift, GameData.RwdPlacement);
        Assert.True(scene.Host.RunUntil(() => scene.Host.World.Find("AdRewardedUI") != null, 2));
        scene.Host.RunSeconds(5.2);
        scene.Press("AdCloseBtn");
        scene.Host.RunSeconds(1.2);
        Assert.Equal(offered, scene.Game.currentPlayerTypeID);
        Assert.Equal(1, SavedKeys.HasSkin(offered.ToString()).Get());
        Assert.True(scene.Box.transform.Find(Scenes.SkinModels.ObjectNames[(int)offered])!.gameObject.activeSelf);
        Assert.False(scene.Game.ChallengeSuccessUI!.activeSelf);
        Assert.Equal(7, scene.Game.CurrentloadLevelCount);
        // A skin won is not offered again.
        Assert.True(scene.Game.playerTypeGifts.Single(g => g.typeID == offered).hasGetType);
    }

    [Fact]
    public void The_star_gift_card_makes_way_for_its_stars_which_fly_in_front_of_it()
    {
        using var scene = OpenedGift(prefs: Progression.OwningAll());
        scene.Host.RunSeconds(0.5);
        scene.Press("GetStarGiftBtn");
        var card = scene.Host.World.Find("ChallengeSuccessUICard")!;
        scene.Host.RunSeconds(0.9);
        var order = scene.Host.World.UI.CollectDrawOrder().ToList();
        // A higher index is drawn later, so in front; each star must come after the card.
        int cardAt = order.FindIndex(g => g.gameObject == card);
        var stars = order.Select((g, i) => (g, i)).Where(x => x.g.name == "StarObjInUI").ToList();
        Assert.NotEmpty(stars);
        Assert.All(stars, s => Assert.True(s.i > cardAt, "a star flies behind the card"));
        Assert.True(card.transform.localScale.X < 0.05f, $"the card stands at scale {card.transform.localScale.X} while its stars fly");
        Assert.True(scene.Game.ChallengeSuccessUI!.activeSelf);
    }

    /// <summary>
    /// The load comes at 1 second, before No thanks is due at 2.5. Three more seconds pass that
    /// moment, so a delay that outlived the load would show the button.
    /// </summary>
    [Fact]
    public void A_load_before_the_gift_is_taken_ends_its_delays_with_the_level()
    {
        using var scene = OpenedGift(prefs: Progression.Owning(TypesID.SciBox));
        scene.Host.RunSeconds(1);
        scene.Game.LoadLevel(scene.Game.UIShowLevelCount);
        scene.Host.RunSeconds(3);
        Assert.False(scene.Game.NoThanksBtn!.gameObject.activeSelf);
    }

    /// <summary>
    /// Counted from the press: at 0.45 seconds no star is counted, at 1.55 all are but level 6
    /// stays, and at 2.05 level 7 is loaded.
    /// </summary>
    [Fact]
    public void With_every_gift_skin_owned_the_gift_is_twenty_to_twenty_nine_stars_that_fly_into_the_counter()
    {
        using var scene = OpenedGift(prefs: [.. Progression.OwningAll(), new("starCount", "5")]);
        int stars = scene.Game.getStarCount;
        Assert.InRange(stars, 20, 29);
        Assert.True(scene.Game.GiftStar!.activeSelf);
        Assert.Equal(stars.ToString(), scene.Game.GiftGetStarCountText!.text);
        int before = scene.Game.starCount;
        scene.Host.RunSeconds(0.5);
        scene.Press("GetStarGiftBtn");
        Assert.False(scene.Game.GiftStar.activeSelf);
        scene.Host.RunSeconds(0.45);
        Assert.Equal(before, scene.Game.starCount);
        scene.Host.RunSeconds(1.1);
        Assert.Equal(before + stars, scene.Game.starCount);
        Assert.Equal(6, scene.Game.CurrentloadLevelCount);
        scene.Host.RunSeconds(0.5);
        Assert.Equal(7, scene.Game.CurrentloadLevelCount);
        Assert.False(scene.Game.ChallengeSuccessUI!.activeSelf);
        Assert.Equal((before + stars).ToString(), scene.Game.StarCount!.text);
    }

    /// <summary>
    /// At 0.8 seconds some stars may have landed, but not all. The load must count the rest at once
    /// and remove the flying ones; two more seconds then show that none is counted twice.
    /// </summary>
    [Fact]
    public void Stars_still_on_their_way_when_the_level_moves_on_are_counted_all_the_same()
    {
        using var scene = OpenedGift(prefs: Progression.OwningAll());
        int stars = scene.Game.getStarCount, before = scene.Game.starCount;
        scene.Host.RunSeconds(0.5);
        scene.Press("GetStarGiftBtn");
        scene.Host.RunSeconds(0.8);
        Assert.InRange(scene.Game.starCount, before, before + stars - 1);
        scene.Game.LoadLevel(scene.Game.UIShowLevelCount);
        Assert.Equal(before + stars, scene.Game.starCount);
        scene.Host.Step();
        Assert.Null(scene.Host.World.FindIncludingInactive("StarObjInUI"));
        scene.Host.RunSeconds(2);
        Assert.Equal(before + stars, scene.Game.starCount);
    }

    /// <summary>
    /// The source is swapped after the win, so the planted 0.005 goes to a draw made on opening the
    /// gift. It is below 0.01, so stars come although locked skins remain.
    /// </summary>
    [Fact]
    public void A_one_in_a_hundred_draw_gives_the_star_gift_while_skins_are_still_to_win()
    {
        using var scene = new PlayingScene(level: 6, prefs: [new("hasIQ", "2"), .. Progression.Owning(TypesID.SciBox)]);
        Progression.WinSpecialLevel(scene);
        var seeded = Device.Random;
        Device.Random = new FirstValues(seeded, 0.005f);
        // Device.Random is shared by the whole process, so it is put back even if the press fails.
        try { scene.Press("OpenGiftBtn"); }
        finally { Device.Random = seeded; }
        Assert.True(scene.Game.GiftStar!.activeSelf);
        Assert.DoesNotContain(scene.Game.playerTypeGifts, g => g.gameObject.activeSelf);
    }

    /// <summary>
    /// With no hasIQ stored, the notice comes first, stores 1 and holds the gift button back until
    /// it is closed. The IQ button and its note are checked after the gift is refused.
    /// </summary>
    [Fact]
    public void A_special_level_won_with_the_SciBox_owned_unlocks_the_IQ_test_before_the_gift()
    {
        using var scene = new PlayingScene(level: 6, prefs: Progression.Owning(TypesID.SciBox));
        Progression.WinSpecialLevel(scene);
        Assert.True(scene.Game.UnlockIQUI!.activeSelf);
        Assert.False(scene.Game.OpenGiftBtn!.gameObject.activeSelf);
        Assert.Equal(1, SavedKeys.hasIQ.Get());
        // The log covers this one press, so it holds the sound of closing the notice and none from
        // later presses.
        using (var sounds = new Progression.SoundLog())
        {
            scene.Press("CloseUnlockIQBtn");
            Assert.Equal([Flip.Game.Services.SoundLibrary.Win], sounds.Clips);
        }
        Assert.True(scene.Game.OpenGiftBtn.gameObject.activeSelf);
        scene.Press("OpenGiftBtn");
        scene.Host.RunSeconds(2.6);
        scene.Press("NoThanksBtn");
        Assert.True(scene.Shown("IQBtn"));
        Assert.True(scene.Shown("IQTipsNote"));
    }

    /// <summary>Gives the listed values as the first draws of <see cref="IRandomSource.Value"/>, then the seeded ones.</summary>
    private sealed class FirstValues(IRandomSource rest, params float[] values) : IRandomSource
    {
        private readonly Queue<float> _values = new(values);

        /// <summary>
        /// Range draws use up no planted value, so one made first does not take the value meant for
        /// a chance draw.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => rest.Range(minInclusive, maxExclusive);

        public float Range(float min, float max) => rest.Range(min, max);

        /// <summary>
        /// With 0.005 planted, the first read gives 0.005 and the second comes from the other
        /// source.
        /// </summary>
        public float Value => _values.Count > 0 ? _values.Dequeue() : rest.Value;
    }
}
