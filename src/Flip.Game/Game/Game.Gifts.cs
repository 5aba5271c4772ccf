using Flip.Engine;

namespace Flip.Game;

/// <summary>Where the skin shop, gifts and the IQ score join the level flow; each is one seam until those screens arrive.</summary>
public sealed partial class Game
{
    public Button? CloseUnlockIQBtn;

    /// <summary>Closing the IQ unlock notice offers the gift.</summary>
    public void OnClickCloseUnlockIQBtn()
    {
        Services.SoundManager.PlayBtnSound();
        Show(UnlockIQUI, false);
        OpenGiftBtn?.gameObject.SetActive(true);
    }

    /// <summary>Hides the gift panel's pieces before the success panel shows.</summary>
    private void GiftPanelReset()
    {
    }

    /// <summary>The gift button of the success panel: until gifts arrive it goes straight on to the next level.</summary>
    public void OnClickOpenGiftBtn()
    {
        Services.SoundManager.PlayBtnSound();
        Show(ChallengeSuccessUI, false);
        Show(PassLevelFX1, false);
        Show(PassLevelFX2, false);
        LoadLevel(UIShowLevelCount);
    }

    /// <summary>A rewarded video for "unlock" unlocks a random locked skin.</summary>
    private void StartRandomUnlock() => Log.Info("video reward: unlock (the skin shop grants it)");

    /// <summary>A rewarded video for "get_gift" gives the offered skin, then the next level loads.</summary>
    private void GrantGiftSkin()
    {
        Show(PassLevelFX1, false);
        Show(PassLevelFX2, false);
        Show(ChallengeSuccessUI, false);
        LoadLevel(UIShowLevelCount);
    }

    /// <summary>Counts the IQ score up on the success panel.</summary>
    private void StartIQCountUp(int by) => Log.Info($"IQ bonus +{by}");
}
