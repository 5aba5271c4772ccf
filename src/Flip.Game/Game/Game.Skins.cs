using System.Collections;
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Services;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>The skins: which are owned and selected, the skins shop with its random unlock for a video.</summary>
public sealed partial class Game
{
    public TypesID currentPlayerTypeID = TypesID.Default;
    public int hasDefault = 1, hasSciBox, hasSpeakerBox, hasColorBox, hasIronBox, hasMoneyBox, hasStoneBox, hasWoodBox, hasGrassBox;
    public List<Button> Page1BoxBtns = new();
    public List<TypeId> Page1BoxTypes = new();
    public List<GameObject> Page1LockBoxs = new();
    public Transform? selectObj;
    public int notUnlockTpyeCount;
    public GameObject? SkinUI;
    public Button? QuitSkinBtn, VideoUnlockBtn;

    /// <summary>Owner of what the shop starts (the random unlock's hops, its previews' colour changes); it ends when
    /// the shop closes, whatever level loads happen meanwhile.</summary>
    public Scope Shop { get; private set; } = null!;

    /// <summary>True while the random unlock hops over the locked skins.</summary>
    public bool IsUnlocking => _unlock != null;

    private static readonly WaitForSeconds HopWait = new(0.2f);
    private Routine? _unlock;

    /// <summary>At creation: the shop's buttons, the selected and owned skins, the gift slots' marks.</summary>
    private void ReadSkins()
    {
        Shop = new Scope("shop", gameObject.World);
        if (SkinUI != null) SkinUI.scope = Shop;
        Page1BoxTypes = Page1BoxBtns.Select(b => b.GetComponent<TypeId>()).OfType<TypeId>().ToList();
        ReadCurrentPlayerTypeID();
        ReadPlayerHasTypeData();
        MarkGiftSlots();
        Wire(SkinBtn, OnClickSkinBtn);
        Wire(QuitSkinBtn, OnClickQuitSkinBtn);
        Wire(VideoUnlockBtn, OnClickVideoUnlockBtn);
        for (int i = 0; i < Page1BoxBtns.Count; i++)
        {
            int index = i;
            Page1BoxBtns[i].onClick.AddListener(() => OnClickSelectThisTypeBtn(index));
        }
    }

    /// <summary>The stored skin name selects that skin; any other text leaves the selection as it is.</summary>
    public void ReadCurrentPlayerTypeID()
    {
        string name = SavedKeys.currentPlayerTypeID.Get();
        if (SavedKeys.IsSkinName(name)) currentPlayerTypeID = Enum.Parse<TypesID>(name);
        else Log.Warning($"stored skin \"{name}\" is not a skin; keeping {currentPlayerTypeID}");
    }

    /// <summary>Reads the nine owned flags; an absent key keeps the flag's current value.</summary>
    public void ReadPlayerHasTypeData()
    {
        foreach (var skin in Enum.GetValues<TypesID>())
        {
            var key = SavedKeys.HasSkin(skin.ToString());
            if (key.Exists()) SetOwnedFlag(skin, key.Get());
        }
    }

    /// <summary>The owned flag of a skin (1 owned, 0 not).</summary>
    public int OwnedFlag(TypesID skin) => skin switch
    {
        TypesID.Default => hasDefault,
        TypesID.SciBox => hasSciBox,
        TypesID.SpeakerBox => hasSpeakerBox,
        TypesID.ColorBox => hasColorBox,
        TypesID.IronBox => hasIronBox,
        TypesID.MoneyBox => hasMoneyBox,
        TypesID.StoneBox => hasStoneBox,
        TypesID.WoodBox => hasWoodBox,
        TypesID.GrassBox => hasGrassBox,
        _ => 0,
    };

    private void SetOwnedFlag(TypesID skin, int value)
    {
        switch (skin)
        {
            case TypesID.Default: hasDefault = value; break;
            case TypesID.SciBox: hasSciBox = value; break;
            case TypesID.SpeakerBox: hasSpeakerBox = value; break;
            case TypesID.ColorBox: hasColorBox = value; break;
            case TypesID.IronBox: hasIronBox = value; break;
            case TypesID.MoneyBox: hasMoneyBox = value; break;
            case TypesID.StoneBox: hasStoneBox = value; break;
            case TypesID.WoodBox: hasWoodBox = value; break;
            case TypesID.GrassBox: hasGrassBox = value; break;
        }
    }

    /// <summary>Owns a skin for good: the flag and its key.</summary>
    private void GrantSkin(TypesID skin)
    {
        SetOwnedFlag(skin, 1);
        SavedKeys.HasSkin(skin.ToString()).Set(1);
        // A skin won is not offered again as a gift.
        MarkGiftSlots();
    }

    private void SelectSkin(TypesID skin)
    {
        currentPlayerTypeID = skin;
        SavedKeys.currentPlayerTypeID.Set(skin.ToString());
    }

    /// <summary>Gift slots of the seven giftable skins show whether that skin is owned.</summary>
    private void MarkGiftSlots()
    {
        foreach (var slot in playerTypeGifts)
            if (slot.typeID is >= TypesID.SpeakerBox and <= TypesID.GrassBox) slot.hasGetType = OwnedFlag(slot.typeID) > 0;
    }

    public void OnClickSkinBtn()
    {
        SoundManager.PlayBtnSound();
        RefreshSkinShop();
        Show(SkinUI, true);
        if (SkinTipsUI != null && SkinTipsUI.activeSelf) SkinTipsUI.SetActive(false);
        hasSkin = 2;
        SavedKeys.hasSkin.Set(2);
        BGAudioSource?.Stop();
        if (Device.Random.Value < 0.3f) Facade?.ShowInterstitialAd();
    }

    /// <summary>Locks and owned marks from the stored flags, the frame on the selected skin, and the count of locked skins.</summary>
    public void RefreshSkinShop()
    {
        ReadPlayerHasTypeData();
        notUnlockTpyeCount = 0;
        for (int i = 0; i < Page1BoxTypes.Count; i++)
        {
            var type = Page1BoxTypes[i];
            var lockMark = i < Page1LockBoxs.Count ? Page1LockBoxs[i] : null;
            bool owned = type.typeID == TypesID.Default || OwnedFlag(type.typeID) > 0;
            type.hasGetType = owned;
            lockMark?.SetActive(!owned);
            if (!owned) notUnlockTpyeCount++;
            else if (type.typeID == currentPlayerTypeID) MoveSelectFrame(i);
        }
        if (notUnlockTpyeCount == 0) VideoUnlockBtn?.gameObject.SetActive(false);
    }

    private void MoveSelectFrame(int button)
    {
        if (selectObj == null || button < 0 || button >= Page1BoxBtns.Count) return;
        selectObj.SetParent(Page1BoxBtns[button].transform, false);
        var rect = selectObj.gameObject.GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = Vector2.Zero;
        selectObj.localPosition = Vector3.Zero;
    }

    public void OnClickSelectThisTypeBtn(int i)
    {
        if (i < 0 || i >= Page1BoxTypes.Count || !Page1BoxTypes[i].hasGetType) return;
        SoundManager.PlayBtnSound();
        MoveSelectFrame(i);
        SelectSkin(Page1BoxTypes[i].typeID);
    }

    public void OnClickQuitSkinBtn()
    {
        SoundManager.PlayBtnSound();
        // A random unlock cut short here still gives its skin, so the box below wears it at once.
        Shop.End();
        playerControl?.UpdatePlayerType();
        Show(SkinUI, false);
        if (BGAudioSource != null && SoundManager.soundVolume > 0)
        {
            BGAudioSource.volume = MusicVolume;
            BGAudioSource.Play();
        }
    }

    public void OnClickVideoUnlockBtn()
    {
        if (notUnlockTpyeCount == 0)
        {
            ShowTip("Shop.NoNeedUnlock");
            return;
        }
        TryShowRewardVideoWithClick(GameData.AdPlacement.unlock);
    }

    /// <summary>The video reward "unlock": the frame hops over the locked skins and the tenth hop's skin is given.
    /// With the shop closed by then, the skin is given at once and the box wears it.</summary>
    public void RandomUnlockPlayerType()
    {
        if (notUnlockTpyeCount == 0) return;
        if (SkinUI == null || !SkinUI.activeInHierarchy)
        {
            int now = PickLockedSkin();
            if (now < 0) return;
            UnlockSkinAt(now);
            playerControl?.UpdatePlayerType();
            return;
        }
        // A reward that comes during the hops finishes the first unlock before it starts its own.
        StopCoroutine(_unlock);
        _unlock = Shop.Start(this, RandomUnlock());
    }

    private IEnumerator RandomUnlock()
    {
        int pick = -1;
        // One unlock at a time: a second video during the hops could end on the skin this one gives.
        if (VideoUnlockBtn != null) VideoUnlockBtn.interactable = false;
        try
        {
            float countdown = 5f;
            yield return HopWait;
            while (true)
            {
                pick = PickLockedSkin();
                if (pick < 0) yield break;
                SoundManager.PlayBtnSound();
                MoveSelectFrame(pick);
                countdown -= 0.5f;
                if (countdown <= 0) break;
                yield return HopWait;
            }
        }
        finally
        {
            // Ended early (the shop closed, another reward came) the reward is still given: on the hop it had reached.
            if (pick < 0) pick = PickLockedSkin();
            if (pick >= 0) UnlockSkinAt(pick);
            if (VideoUnlockBtn != null) VideoUnlockBtn.interactable = true;
            _unlock = null;
        }
    }

    /// <summary>A locked skin button drawn uniformly among the nine, or -1 when none is locked.</summary>
    private int PickLockedSkin()
    {
        int buttons = Math.Min(9, Page1BoxTypes.Count);
        bool any = false;
        for (int i = 0; i < buttons; i++) any |= !Page1BoxTypes[i].hasGetType;
        if (!any) return -1;
        while (true)
        {
            int i = Device.Random.Range(0, buttons);
            if (!Page1BoxTypes[i].hasGetType) return i;
        }
    }

    private void UnlockSkinAt(int button)
    {
        var type = Page1BoxTypes[button];
        if (type.hasGetType) return;
        type.hasGetType = true;
        if (button < Page1LockBoxs.Count) Page1LockBoxs[button].SetActive(false);
        GrantSkin(type.typeID);
        SelectSkin(type.typeID);
        MoveSelectFrame(button);
        notUnlockTpyeCount--;
        if (notUnlockTpyeCount <= 0)
        {
            notUnlockTpyeCount = 0;
            VideoUnlockBtn?.gameObject.SetActive(false);
        }
        Log.Info($"skin unlocked: {type.typeID}");
    }
}
