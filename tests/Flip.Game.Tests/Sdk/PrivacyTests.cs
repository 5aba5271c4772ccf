/*
 * Checks which configured addresses the privacy and terms buttons pass on to the host for opening.
 * Each test builds a scene, sets an address in the static MyGameConfig, calls the matching Show
 * method and reads what the host recorded as opened, restoring the address afterwards.
 */
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class PrivacyTests
{
    /// <summary>
    /// The flag picks the page and its own config field together; the last row shows that
    /// surrounding spaces are trimmed before opening.
    /// </summary>
    [Theory]
    [InlineData(true, "https://www.tumbleworks.example/privacy-policy/", "https://www.tumbleworks.example/privacy-policy/")]
    [InlineData(false, "http://legal.tumbleworks.example/terms?lang=en", "http://legal.tumbleworks.example/terms?lang=en")]
    [InlineData(true, "  https://www.tumbleworks.example/privacy  ", "https://www.tumbleworks.example/privacy")]
    public void A_web_address_is_opened(bool privacy, string configured, string opened)
    {
        using var scene = new SdkScene();
        // These fields are static and outlive the scene, so the finally block restores both
        // whichever one was changed.
        var saved = (MyGameConfig.PrivacyURL, MyGameConfig.TermsURL);
        try
        {
            if (privacy) MyGameConfig.PrivacyURL = configured; else MyGameConfig.TermsURL = configured;
            if (privacy) scene.Vorel.myPrivacy.ShowPrivacyUI(); else scene.Vorel.myPrivacy.ShowTermsUI();
        }
        finally { (MyGameConfig.PrivacyURL, MyGameConfig.TermsURL) = saved; }

        Assert.Equal([opened], scene.Host.Urls.Opened);
    }

    /// <summary>
    /// Some rows carry a scheme other than http or https; the www row has no scheme and is refused,
    /// not completed.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///home/player/notes.txt")]
    [InlineData("mailto:legal@tumbleworks.example")]
    [InlineData("www.tumbleworks.example/privacy")]
    [InlineData("")]
    [InlineData("; rm -rf ~")]
    public void Anything_else_is_logged_and_not_opened(string configured)
    {
        using var scene = new SdkScene();
        using var log = new LogCapture();
        var saved = MyGameConfig.PrivacyURL;
        try
        {
            MyGameConfig.PrivacyURL = configured;
            scene.Vorel.myPrivacy.ShowPrivacyUI();
        }
        finally { MyGameConfig.PrivacyURL = saved; }

        Assert.Empty(scene.Host.Urls.Opened);
        Assert.NotEmpty(log.Containing($"privacy: the privacy policy address \"{configured}\" is not an http or https address"));
    }
}
