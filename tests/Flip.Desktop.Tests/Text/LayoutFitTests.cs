using Flip.Desktop.Text;
using Flip.Engine;
using Flip.Game;
using Flip.Game.Localization;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.Sdk;

namespace Flip.Desktop.Tests.Text;

/// <summary>
/// Every keyed text of the game, in every language, at the interface's reference resolution: the size the
/// renderer fits it to stays readable. A translation too long for its box fails here with its key.
/// </summary>
// The game's worlds and services are the process's own: one test of them at a time.
[Collection(Flip.Desktop.Tests.Looks.GameSceneCollection.Name)]
public sealed class LayoutFitTests(RasterizerFixture fixture) : IClassFixture<RasterizerFixture>
{
    /// <summary>Shrinking below this share of the designed size makes a text hard to read.</summary>
    private const float SmallestShare = 0.55f;

    private readonly TextRasterizer _text = fixture.Rasterizer;

    [Theory]
    [InlineData("Flip", 40)]
    [InlineData("Gold", 8)]
    public void Every_keyed_text_fits_its_box_in_every_language_without_shrinking_out_of_reach(string sceneName, int atLeast)
    {
        using var scene = new GameScene(sceneName);
        var texts = scene.KeyedTexts();
        Assert.True(texts.Count > atLeast, $"only {texts.Count} keyed texts found");
        var problems = new List<string>();
        foreach (var language in LanguageInfo.All)
        {
            LocalizationManager.CurrentLanguage = language.Name;
            foreach (var (where, text, key, args) in texts)
            {
                var shown = LocalizationManager.Format(key, args);
                var box = text.rectTransform.WorldRect;
                var style = new TextStyle { Bold = text.bold, MaxWidth = MathF.Round(box.width), Language = language.Tag };
                var placement = (TextPlacement)((int)text.alignment / 3);
                float size = _text.FitSize(shown, text.fontSize, style, MathF.Round(box.height), placement);
                if (size < text.fontSize * SmallestShare)
                    problems.Add($"{language.Name} {key} on {where}: \"{shown}\" needs {size} px of {text.fontSize} in {box.width} x {box.height}");
            }
        }
        LocalizationManager.CurrentLanguage = "English";
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The scene and every SDK panel and ad card the game can show, built headless.</summary>
    private sealed class GameScene : IDisposable
    {
        private readonly string _data = Directory.CreateTempSubdirectory("flip-fit-").FullName;
        private readonly HeadlessHost _host = new();
        private readonly GameSession _session;

        private readonly string _scene;

        public GameScene(string scene)
        {
            _scene = scene;
            _session = GameStartup.Start(_host.World, new StartupOptions(TextRasterizer.DefaultContentFolder, _data,
                SettingOverrides: new Dictionary<string, string?> { ["AdMob:FillRate"] = "0", ["UnityAds:FillRate"] = "0" }, Scene: scene));
            _host.Step();
        }

        public void Dispose()
        {
            _host.Dispose();
            _session.Dispose();
            LocalizationManager.CurrentLanguage = "English";
            try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
        }

        public List<(string Where, Flip.Engine.Text Text, string Key, object?[] Args)> KeyedTexts()
        {
            var host = _host;
            var found = new List<LocalizedText>();
            if (_scene != FlipScene.Name)
            {
                // The SDK's panels and cards are the same in every scene: the main scene's case takes them.
                host.World.FindIncludingInactive("Canvas")!.GetComponentsInChildren(found, includeInactive: true);
                return found.Select(l => (Path(l.gameObject), l.gameObject.GetComponent<Flip.Engine.Text>()!, l.key, l.args)).ToList();
            }
            var sdk = Vorel.Instance!;
            sdk.myTips.ShowVideoNotReadyTips();
            sdk.myTips.ShowNotEnoughCoinsTips();
            sdk.myTips.ShowNotEnoughDiamondsTips();
            sdk.myTips.ShowCustomTips("");
            var custom = host.World.Find(TipsPanels.Custom)!.transform.FindDeep("TipsText")!.gameObject.GetComponent<Flip.Engine.Text>()!;
            LocalizedText.Set(custom, "Tips.ShareCopied");
            ReviewCard.Show(sdk.transform, _ => { });
            ScoresView.Show(sdk.transform, ScoresView.LeaderboardName, "Leaderboard", "IQ", [], "No scores yet");
            ScoresView.Show(sdk.transform, ScoresView.AchievementsName, "Achievements", "", [], "No achievements yet");
            sdk.myRemoveAds.StartShowRemoveAdsUI();
            // Each card and banner shows the next of the promoted games: every one of them, whatever came before.
            for (int i = 0; i < AdScreens.PromotionCount; i++)
            {
                AdScreens.ShowRewarded("AdMob", testAd: true);
                AdScreens.ShowBanner(new AdSize(AdSize.FullWidth, 100), AdPosition.Bottom, testAd: true);
            }
            AdScreens.ShowInspector(Enumerable.Range(1, 30).Select(i => $"unit {i}").ToList(), () => { });
            host.Step();
            foreach (var root in new[] { "Canvas", "Vorel", AdScreens.CanvasName, AdScreens.BannerCanvasName })
                host.World.FindIncludingInactive(root)!.GetComponentsInChildren(found, includeInactive: true);
            return found.Select(l => (Path(l.gameObject), l.gameObject.GetComponent<Flip.Engine.Text>()!, l.key, l.args)).ToList();
        }
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
