using System.Collections;
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>The home screen's "no ads" control: a click opens the ad-removal panel. When the home screen comes up
/// after the third level has been passed, the panel opens by itself, once per installation.</summary>
public sealed class RemoveAdsButton : Component
{
    /// <summary>The panel offers itself from the home screen once this many levels are passed.</summary>
    public const int AutoShowAfterLevels = 3;

    private bool _wired;

    protected override void OnEnable()
    {
        if (!_wired && GetComponent<Button>() is { } button)
        {
            _wired = true;
            button.onClick.AddListener(OnClick);
        }
        // A frame later, once the screen that shows this control has settled.
        StartCoroutine(OfferOnce());
    }

    public void OnClick()
    {
        MySound.PlayBtnSound();
        Vorel.Instance?.myRemoveAds?.StartShowRemoveAdsUI();
    }

    private IEnumerator OfferOnce()
    {
        yield return null;
        if (SavedKeys.UIShowLevelCount.Get() > AutoShowAfterLevels) Vorel.Instance?.myRemoveAds?.AutoShowRemoveAdsUI();
    }
}
