using System.Collections;
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Services;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>The gift after a won special level: the free SciBox first, then a skin for a video or a shower of stars.</summary>
public sealed partial class Game
{
    public Button? CloseUnlockIQBtn, UseSciBoxBtn, VideoGetGiftBtn, NoThanksBtn, GetStarGiftBtn;
    public List<TypeId> playerTypeGifts = new();
    public int currentGiftID;
    public int getStarCount;
    public GameObject? GiftBGLightObj, GiftSciBoxFree, GiftStar;
    public Text? GiftGetStarCountText;
    public Prefab? StarObjInUI;
    public Transform? StarBombFromPos, StarBombEndPos;

    /// <summary>The closed gift on the success panel; it gives way to what the gift holds.</summary>
    public GameObject? GiftClosedObj;

    /// <summary>Stars of the shower still on their way to the counter.</summary>
    private int _starsInFlight;

    private void WireGiftButtons()
    {
        Wire(UseSciBoxBtn, OnClickUseSciBoxBtn);
        Wire(VideoGetGiftBtn, OnClickVideoGetGiftBtn);
        Wire(NoThanksBtn, OnClickNoThanksBtn);
        Wire(GetStarGiftBtn, OnClickGetStarGiftBtn);
    }

    /// <summary>Closing the IQ unlock notice offers the gift.</summary>
    public void OnClickCloseUnlockIQBtn()
    {
        SoundManager.PlaySound(WinClip);
        Show(UnlockIQUI, false);
        OpenGiftBtn?.gameObject.SetActive(true);
    }

    /// <summary>Hides the gift panel's pieces before the success panel shows.</summary>
    private void GiftPanelReset()
    {
        GiftBGLightObj?.SetActive(false);
        GiftSciBoxFree?.SetActive(false);
        GiftStar?.SetActive(false);
        foreach (var slot in playerTypeGifts) slot.gameObject.SetActive(false);
        UseSciBoxBtn?.gameObject.SetActive(false);
        VideoGetGiftBtn?.gameObject.SetActive(false);
        NoThanksBtn?.gameObject.SetActive(false);
        GetStarGiftBtn?.gameObject.SetActive(false);
        GiftClosedObj?.SetActive(true);
    }

    /// <summary>True when some gift slot's skin is not owned yet.</summary>
    public bool GiftTypeAvaliable() => playerTypeGifts.Any(s => !s.hasGetType);

    public void OnClickOpenGiftBtn()
    {
        SoundManager.PlaySound(GetStarClip, SoundManager.soundVolume == 0 ? 0 : 0.5f);
        OpenGiftBtn?.gameObject.SetActive(false);
        GiftClosedObj?.SetActive(false);
        GiftBGLightObj?.SetActive(true);
        foreach (var slot in playerTypeGifts) slot.gameObject.SetActive(false);
        GiftSciBoxFree?.SetActive(false);
        GiftStar?.SetActive(false);
        // What follows belongs to the level: a load ends the delays with the panel.
        if (hasSciBox <= 0)
        {
            GiftSciBoxFree?.SetActive(true);
            ShowLater(UseSciBoxBtn, 0.5f);
            return;
        }
        if (Device.Random.Value < 0.01f || !GiftTypeAvaliable())
        {
            OfferStarGift();
            return;
        }
        do currentGiftID = Device.Random.Range(0, playerTypeGifts.Count);
        while (playerTypeGifts[currentGiftID].hasGetType);
        if (GameData.isRecordPackage)
        {
            OfferStarGift();
            return;
        }
        playerTypeGifts[currentGiftID].gameObject.SetActive(true);
        ShowLater(VideoGetGiftBtn, 0.5f);
        ShowLater(NoThanksBtn, 2.5f);
    }

    private void OfferStarGift()
    {
        getStarCount = Device.Random.Range(20, 30);
        if (GiftGetStarCountText != null) GiftGetStarCountText.text = getStarCount.ToString();
        GiftStar?.SetActive(true);
        ShowLater(GetStarGiftBtn, 0.5f);
    }

    private void ShowLater(Button? button, float seconds)
    {
        if (button == null) return;
        Level.Delay(this, () => button.gameObject.SetActive(true), seconds);
    }

    /// <summary>Leaves the success panel for the next level.</summary>
    private void CloseSuccessPanel()
    {
        Show(PassLevelFX1, false);
        Show(PassLevelFX2, false);
        Show(ChallengeSuccessUI, false);
    }

    public void OnClickUseSciBoxBtn()
    {
        SoundManager.PlayBtnSound();
        CloseSuccessPanel();
        GrantSkin(TypesID.SciBox);
        SelectSkin(TypesID.SciBox);
        // The shop is offered once; a shop already opened stays opened.
        if (hasSkin < 1)
        {
            hasSkin = 1;
            SavedKeys.hasSkin.Set(1);
        }
        LoadLevel(UIShowLevelCount);
    }

    public void OnClickVideoGetGiftBtn() => TryShowRewardVideoWithClick(GameData.AdPlacement.get_gift);

    public void OnClickNoThanksBtn()
    {
        SoundManager.PlayBtnSound();
        CloseSuccessPanel();
        LoadLevel(UIShowLevelCount);
    }

    /// <summary>The click sounds only when a video is there to show; otherwise the not-ready tip.</summary>
    private void TryShowRewardVideoWithClick(GameData.AdPlacement placement)
    {
        if (Facade != null && Facade.HasRewardAd()) SoundManager.PlayBtnSound();
        TryShowRewardVideo(placement);
    }

    /// <summary>The video reward "get_gift": the offered skin is owned and worn. From the success panel the next
    /// level loads; a reward that arrives after the player moved on changes the box where it stands.</summary>
    private void GrantGiftSkin()
    {
        if (currentGiftID < 0 || currentGiftID >= playerTypeGifts.Count)
        {
            Log.Warning($"gift reward for slot {currentGiftID}, which does not exist; nothing given");
            return;
        }
        var skin = playerTypeGifts[currentGiftID].typeID;
        GrantSkin(skin);
        ReadPlayerHasTypeData();
        SelectSkin(skin);
        playerControl?.UpdatePlayerType();
        if (ChallengeSuccessUI == null || !ChallengeSuccessUI.activeSelf) return;
        CloseSuccessPanel();
        LoadLevel(UIShowLevelCount);
    }

    public void OnClickGetStarGiftBtn()
    {
        SoundManager.PlaySound(GoldOutClip);
        GetStarGiftBtn?.gameObject.SetActive(false);
        GiftStar?.SetActive(false);
        GiftBGLightObj?.SetActive(false);
        StarShower(getStarCount);
        // The stars leave the gift from half a second on; the card makes way for them.
        CardLeaves(ChallengeSuccessUI, 0.45f);
        Level.Delay(this, () =>
        {
            LoadLevel(UIShowLevelCount);
            Show(ChallengeSuccessUI, false);
        }, 2f);
    }

    /// <summary>Stars burst out of the gift, grow and settle, then fly one by one into the star counter.</summary>
    private void StarShower(int count)
    {
        // The stars fly in front of the card, in its panel's fireworks layer, so they stay when the card makes way.
        var parent = (ChallengeSuccessUI != null ? ChallengeSuccessUI.transform.Find(ChallengeSuccessUI.name + Scenes.Panels.FxLayerSuffix) : null)
            ?? GiftStar?.transform.parent;
        if (StarObjInUI == null || parent == null || count <= 0) return;
        var from = StarBombFromPos?.gameObject.GetComponent<RectTransform>();
        var to = StarBombEndPos?.gameObject.GetComponent<RectTransform>();
        _starsInFlight = 0;
        var stars = new List<GameObject>(count);
        // Cut short by a load, the stars still on their way are counted all the same, and none is left standing.
        Level.OnEnd(() =>
        {
            foreach (var left in stars) Destroy(left);
            if (_starsInFlight <= 0) return;
            starCount += _starsInFlight;
            _starsInFlight = 0;
            if (StarCount != null) StarCount.text = starCount.ToString();
        });
        for (int i = 0; i < count; i++)
        {
            float delay = Device.Random.Range(0.5f, 1f);
            var star = StarObjInUI.Instantiate(parent);
            stars.Add(star);
            var rect = star.GetComponent<RectTransform>();
            if (rect == null) continue;
            if (from != null) rect.anchoredPosition += from.WorldRect.center - rect.WorldRect.center;
            var spot = new Vector2(Device.Random.Range(-250, 250), Device.Random.Range(-250, 250));
            _starsInFlight++;
            MoveRect(rect, () => spot, 0.5f);
            Tweener.Scale(star.transform, 3f, 0.3f).OnComplete(() => Tweener.Scale(star.transform, 2f, 0.2f));
            MoveRect(rect, () => to == null ? rect.anchoredPosition : rect.anchoredPosition + to.WorldRect.center - rect.WorldRect.center, 0.5f)
                .SetDelay(delay).OnComplete(() =>
                {
                    _starsInFlight--;
                    AddStar();
                });
            Tweener.Scale(star.transform, 1f, 0.5f).SetDelay(delay + 0.5f).OnComplete(() => Destroy(star));
        }
    }

    /// <summary>Moves an interface rectangle to an anchored position worked out when the move starts.</summary>
    private static Tween MoveRect(RectTransform rect, Func<Vector2> target, float seconds)
    {
        Vector2 start = default, end = default;
        return Tweener.Float(rect.gameObject, () =>
        {
            start = rect.anchoredPosition;
            end = target();
            return 0f;
        }, k => rect.anchoredPosition = Vector2.Lerp(start, end, k), 1f, seconds);
    }
}
