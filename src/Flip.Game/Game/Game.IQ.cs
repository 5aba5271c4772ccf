using System.Collections;
using System.Numerics;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Flip.Game.State;
using Color = Flip.Engine.Color;

namespace Flip.Game;

/// <summary>The IQ score: its panel with the two daily tasks and their day marks, the claims and the count-ups.</summary>
public sealed partial class Game
{
    public const int Task1Target = 12, Task2Target = 500;

    public MyDailyCheck? myDailyCheck;
    public int todayTask1HasClaimIQ, todayTask2HasClaimIQ;
    public GameObject? IQUI;
    public Text? IQCountText, IQTask1ClaimText, IQTask2ClaimText, Task1ProgressText, Task2ProgressText;
    public Button? CloseIQUIBtn, IQRankBtn, IQTask1ClaimBtn, IQTask2ClaimBtn;
    public List<Image> Task1DaysImageA = new(), Task1DaysImageB = new(), Task2DaysImageA = new(), Task2DaysImageB = new();
    public Color PassedColor = new(0.3f, 0.78f, 0.38f), NotPassedColor = new(0.82f, 0.85f, 0.9f), TodayColor = new(1f, 0.66f, 0.2f);

    /// <summary>Owner of what the IQ panel starts (the claim's turn of the day mark, the count-up); it ends when
    /// the panel closes, and a count-up cut short gives the rest of its points at once.</summary>
    public Scope IQPanel { get; private set; } = null!;

    private static readonly WaitForSeconds IQStep = new(0.3f);

    /// <summary>At creation: the daily check, the claim flags, the panel's buttons.</summary>
    private void ReadIQ()
    {
        IQPanel = new Scope("iq panel", gameObject.World);
        if (IQUI != null) IQUI.scope = IQPanel;
        todayTask1HasClaimIQ = SavedKeys.todayTask1HasClaimIQ.Get();
        todayTask2HasClaimIQ = SavedKeys.todayTask2HasClaimIQ.Get();
        myDailyCheck ??= GetComponent<MyDailyCheck>();
        if (myDailyCheck != null)
        {
            myDailyCheck.NewDayFound += ResetDailyTasks;
            // Without a fetch on its way the day is judged now, before the first roll counts.
            if (!myDailyCheck.FetchPending) myDailyCheck.GetLastLoginDateTime();
        }
        Wire(IQBtn, OnClickIQBtn);
        Wire(CloseIQUIBtn, OnClickCloseIQUIBtn);
        Wire(IQTask1ClaimBtn, OnClickIQTask1ClaimBtn);
        Wire(IQTask2ClaimBtn, OnClickIQTask2ClaimBtn);
        Wire(IQRankBtn, OnClickIQRankBtn);
    }

    /// <summary>A new day: both tasks count from 0 and can be claimed again.</summary>
    private void ResetDailyTasks()
    {
        task1CompleteLevelCount = 0;
        task2CompleteStepCount = 0;
        todayTask1HasClaimIQ = 0;
        todayTask2HasClaimIQ = 0;
        SavedKeys.task1CompleteLevelCount.Set(0);
        SavedKeys.task2CompleteStepCount.Set(0);
        SavedKeys.todayTask1HasClaimIQ.Set(0);
        SavedKeys.todayTask2HasClaimIQ.Set(0);
    }

    public void OnClickIQBtn()
    {
        SoundManager.PlayBtnSound();
        if (IQTipsUI != null && IQTipsUI.activeSelf)
        {
            IQTipsUI.SetActive(false);
            task1CompleteLevelCount = 0;
            task2CompleteStepCount = 0;
            SavedKeys.task1CompleteLevelCount.Set(0);
            SavedKeys.task2CompleteStepCount.Set(0);
        }
        // The rank button is there only when the leaderboard can open.
        IQRankBtn?.gameObject.SetActive(MySocial.CanShowLeaderboard);
        UpdateIQUIShow();
        Show(IQUI, true);
        hasIQ = 2;
        SavedKeys.hasIQ.Set(2);
        if (Device.Random.Value < 0.3f) Facade?.ShowInterstitialAd();
        // The outcome is not waited for: a refused report changes nothing here.
        GamePlatform.GameServices.ReportScore(IQCount, SdkSettings.IQLeaderboardId);
    }

    public void OnClickCloseIQUIBtn()
    {
        SoundManager.PlayBtnSound();
        IQPanel.End();
        Show(IQUI, false);
    }

    public void OnClickIQRankBtn()
    {
        SoundManager.PlayBtnSound();
        MySocial.ShowLeaderboardUI();
    }

    /// <summary>Refreshes the IQ panel: the day of the cycle, a new day's reset, the day marks, both tasks, the score.</summary>
    public void UpdateIQUIShow()
    {
        var daily = myDailyCheck;
        if (daily != null)
        {
            daily.UpdateNow();
            daily.GetCurrentRewardDayNum();
            daily.GetLastLoginDateTime();
        }
        if (daily == null || !daily.IsNewDay)
        {
            task1CompleteLevelCount = StoredOr(SavedKeys.task1CompleteLevelCount, task1CompleteLevelCount);
            task2CompleteStepCount = StoredOr(SavedKeys.task2CompleteStepCount, task2CompleteStepCount);
            todayTask1HasClaimIQ = StoredOr(SavedKeys.todayTask1HasClaimIQ, todayTask1HasClaimIQ);
            todayTask2HasClaimIQ = StoredOr(SavedKeys.todayTask2HasClaimIQ, todayTask2HasClaimIQ);
        }
        int passedDays = daily?.LastRewardDayNum ?? 0;
        for (int i = 0; i < Task1DaysImageA.Count; i++)
        {
            var c = passedDays >= i + 1 ? PassedColor : NotPassedColor;
            foreach (var row in DayRows) Mark(row, i, c, upright: true);
        }
        int today = (daily?.CurrentRewardDayNum ?? 1) - 1;
        ShowTask(task1CompleteLevelCount, Task1Target, todayTask1HasClaimIQ, today, Task1DaysImageA, Task1DaysImageB,
            IQTask1ClaimBtn, IQTask1ClaimText, Task1ProgressText);
        ShowTask(task2CompleteStepCount, Task2Target, todayTask2HasClaimIQ, today, Task2DaysImageA, Task2DaysImageB,
            IQTask2ClaimBtn, IQTask2ClaimText, Task2ProgressText);
        if (IQCountText != null) IQCountText.text = IQCount.ToString();
    }

    private IEnumerable<List<Image>> DayRows => [Task1DaysImageA, Task1DaysImageB, Task2DaysImageA, Task2DaysImageB];

    private static int StoredOr(PrefsIntKey key, int current) => key.Exists() ? key.Get() : current;

    /// <summary>Colours mark <paramref name="i"/> of a row; a refresh also stands it upright again, as a turn cut
    /// short by the panel's closing leaves it part way round.</summary>
    private static void Mark(List<Image> row, int i, Color color, bool upright = false)
    {
        if (i < 0 || i >= row.Count) return;
        row[i].color = color;
        if (upright) row[i].transform.localRotation = Quaternion.Identity;
    }

    private void ShowTask(int count, int target, int claimed, int today, List<Image> rowA, List<Image> rowB,
        Button? claim, Text? claimText, Text? progress)
    {
        bool done = count >= target;
        var todayColor = done && claimed == 1 ? PassedColor : TodayColor;
        Mark(rowA, today, todayColor);
        Mark(rowB, today, todayColor);
        if (claim != null) claim.interactable = done && claimed != 1;
        if (claimText != null) Localization.LocalizedText.Set(claimText, done && claimed == 1 ? "IQ.Received" : "IQ.Claim");
        if (progress != null) progress.text = done ? $"( {target}/{target} )" : $"( {count}/{target} )";
    }

    public void OnClickIQTask1ClaimBtn() => Claim(1);

    public void OnClickIQTask2ClaimBtn() => Claim(2);

    private void Claim(int task)
    {
        SoundManager.PlayBtnSound();
        var (rowA, rowB, button, label) = task == 1
            ? (Task1DaysImageA, Task1DaysImageB, IQTask1ClaimBtn, IQTask1ClaimText)
            : (Task2DaysImageA, Task2DaysImageB, IQTask2ClaimBtn, IQTask2ClaimText);
        int day = myDailyCheck?.CurrentRewardDayNum ?? 1;
        int today = day - 1;
        if (today >= 0 && today < rowA.Count)
        {
            var mark = rowA[today].transform;
            Tweener.RotateBy(mark, new Vector3(0, -90, 0), 0.2f).OnComplete(() =>
            {
                Mark(rowA, today, PassedColor);
                Mark(rowB, today, PassedColor);
                Tweener.RotateBy(mark, new Vector3(0, -270, 0), 0.6f);
            });
        }
        if (button != null) button.interactable = false;
        if (label != null) Localization.LocalizedText.Set(label, "IQ.Received");
        if (task == 1)
        {
            todayTask1HasClaimIQ = 1;
            SavedKeys.todayTask1HasClaimIQ.Set(1);
        }
        else
        {
            todayTask2HasClaimIQ = 1;
            SavedKeys.todayTask2HasClaimIQ.Set(1);
        }
        // The claimed day is the cycle's: tomorrow's claim is worth the next day's reward.
        myDailyCheck?.SetLastRewardDateTime();
        StartAddIQInIQUI(day is >= 1 and <= 7 ? 10 * day : 0);
    }

    /// <summary>Adds <paramref name="count"/> IQ one point every 0.3 s in the IQ panel, then stores the score.</summary>
    public void StartAddIQInIQUI(int count) => StartCoroutine(AddIQ(count, IQCountText, IQRankBtn));

    /// <summary>The same on the special level's success panel.</summary>
    public void StartAddIQInChallengeSuccessUI(int count) => StartCoroutine(AddIQ(count, ChallengeSuccessIQCountText, null));

    private IEnumerator AddIQ(int count, Text? label, Button? rank)
    {
        int left = count;
        bool finished = false;
        try
        {
            while (left > 0)
            {
                yield return IQStep;
                SoundManager.PlaySound(GetStarClip, SoundManager.soundVolume == 0 ? 0 : 0.5f);
                left--;
                IQCount++;
                if (label == null) continue;
                label.text = IQCount.ToString();
                label.transform.localScale = Vector3.One;
                var t = label.transform;
                Tweener.Scale(t, 1.5f, 0.2f).OnComplete(() => Tweener.Scale(t, 1f, 0.1f));
            }
            finished = true;
        }
        finally
        {
            // Cut short (the panel closed, the level moved on) the points still to come are given at once.
            IQCount += left;
            if (label != null)
            {
                label.text = IQCount.ToString();
                if (!finished) label.transform.localScale = Vector3.One;
            }
            SavedKeys.IQCount.Set(IQCount);
        }
        if (rank != null)
            Tweener.Scale(rank.transform, 2f, 0.2f).OnComplete(() => Tweener.Scale(rank.transform, 1f, 0.2f));
        SoundManager.PlaySound(WinClip);
    }
}
