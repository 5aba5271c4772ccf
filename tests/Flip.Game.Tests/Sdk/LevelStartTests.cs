using Flip.Game.Board;
using Flip.Game.Sdk;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

/// <summary>A level start is a level the player plays: not the home screen's board behind it, not the editor's.</summary>
[Collection(StorageCollection.Name)]
public sealed class LevelStartTests
{
    private static List<string> Starts(Action run)
    {
        var starts = new List<string>();
        void Note(string name, IReadOnlyList<Flip.Game.Platform.AnalyticsParameter> p)
        {
            if (name == "level_start") starts.Add(p.Single(x => x.Name == "my_level_name").Value);
        }
        MyEvents.Logged += Note;
        try { run(); }
        finally { MyEvents.Logged -= Note; }
        return starts;
    }

    [Fact]
    public void The_home_screens_board_is_no_level_start_and_play_is_one()
    {
        PlayingScene? scene = null;
        try
        {
            var idle = Starts(() =>
            {
                scene = new PlayingScene(level: 4, play: false, prefs: [new("UIShowLevelCount", "4")]);
                scene.Host.RunSeconds(3);
                // The ad-removal offer shows itself over the home screen once; Play is reached when it is closed.
                if (scene.Host.World.Find("RemoveAdsUI") != null) Assert.True(scene.Host.Click("closeBtn"));
                scene.Host.Step(2);
            });
            Assert.Empty(idle);
            var played = Starts(() =>
            {
                Assert.True(scene!.Host.Click("playBtn"));
                scene.Host.Step(2);
            });
            Assert.Equal(["4"], played);
            // Home and back: the board shown at home is still no start; playing it again is one.
            var again = Starts(() =>
            {
                Assert.True(scene!.Host.Click("backBtn"));
                scene.Host.RunSeconds(1);
                Assert.True(scene.Host.Click("playBtn"));
                scene.Host.Step(2);
            });
            Assert.Equal(["4"], again);
        }
        finally { scene?.Dispose(); }
    }

    [Fact]
    public void Nothing_in_the_editor_is_a_level_start()
    {
        var starts = Starts(() =>
        {
            using var scene = new PlayingScene(level: 3, editor: true);
            scene.Host.RunSeconds(1);
            Assert.True(Flip.Game.Headless.ScriptCommand.Click(scene.Host.World, "LoadNextLevelBtn"));
            scene.Host.Step(2);
            Assert.True(Flip.Game.Headless.ScriptCommand.Click(scene.Host.World, "PlayEditedLevelBtn"));
            scene.Host.Step(2);
        });
        Assert.Empty(starts);
    }
}
