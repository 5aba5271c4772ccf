using Flip.Engine;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>What the level's interface shows, as a player sees it: only what is shown in the hierarchy counts.</summary>
[Collection(StorageCollection.Name)]
public sealed class LevelHudTests
{
    private static readonly KeyValuePair<string, string> ChallengeNext = new("specialLevelIsReward", "0");

    [Theory]
    [InlineData(7, "0", false)]   // a normal level after the first reward level: the next special one is a challenge
    [InlineData(11, "0", false)]
    [InlineData(12, "0", true)]   // the challenge itself
    [InlineData(18, "1", false)]  // a reward level after a challenge
    [InlineData(6, "1", false)]
    public void Only_a_challenge_level_shows_a_clock(int level, string rewardNext, bool clock)
    {
        using var scene = new PlayingScene(level: level, prefs: [new("specialLevelIsReward", rewardNext)]);
        Assert.Equal(clock, scene.Game.ChallengeLevelTimeObj!.activeInHierarchy);
    }

    [Fact]
    public void After_a_challenge_the_next_levels_show_no_clock()
    {
        using var scene = new PlayingScene(level: 12, prefs: [ChallengeNext]);
        Assert.True(scene.Game.ChallengeLevelTimeObj!.activeInHierarchy);
        for (int level = 13; level <= 18; level++)
        {
            // The success panel turns the next special level into a reward one.
            scene.Game.specialLevelIsReward = 1;
            scene.Game.UIShowLevelCount = level;
            scene.Game.LoadLevel(level);
            Assert.False(scene.Game.ChallengeLevelTimeObj.activeInHierarchy, $"a clock on level {level}");
        }
    }

    [Fact]
    public void The_home_screen_hides_the_level_controls_and_play_brings_them_back()
    {
        using var scene = new PlayingScene(level: 1, play: false);
        var g = scene.Game;
        GameObject[] inLevel = [g.backBtn!.gameObject, g.TipsUI!, g.LevelCount!.gameObject, g.StarCountRoot!, g.NormalLevelRootObj!];
        Assert.All(inLevel, o => Assert.False(o.activeInHierarchy, o.name));
        Assert.False(scene.Host.Click("backBtn"));

        Assert.True(scene.Host.Click("playBtn"));
        Assert.All(inLevel, o => Assert.True(o.activeInHierarchy, o.name));

        Assert.True(scene.Host.Click("backBtn"));
        Assert.All(inLevel, o => Assert.False(o.activeInHierarchy, o.name));
        // What the level switched on waits for the next Play.
        Assert.True(g.TipsUI!.activeSelf);
    }

    [Theory]
    [InlineData("LeftRightTipsText")]
    [InlineData("UpDownTipsText")]
    public void The_guided_tips_say_how_to_roll_here(string tip)
    {
        using var scene = new PlayingScene(level: 1);
        var text = scene.Host.World.FindIncludingInactive(tip)!.GetComponent<Text>()!.text;
        Assert.Contains("drag", text);
        Assert.True(text.Contains('→') || text.Contains('↓'), text);
        Assert.True(text.Contains(" D") || text.Contains(" S"), text);
    }
}
