using Flip.Engine;

namespace Flip.Game.Platform;

/// <summary>A full-screen ad card at work: its close button wakes up after <see cref="closeAfterSeconds"/>, a
/// rewarded card counts down to its reward, and the game behind takes no swipes until the card closes: the card is a
/// panel on top of the world's stack. Times run on unscaled time, as an ad plays on whatever the game does with its
/// clock.</summary>
public sealed class AdCard : Component
{
    // Frame times summed in floating point land a hair short of a whole second.
    private const float Tolerance = 1e-4f;

    public float closeAfterSeconds;

    /// <summary>Seconds to the reward; below zero for a card without one.</summary>
    public float rewardAfterSeconds = -1;

    public GameObject? closeButton;
    public Text? closeTimerText;
    public Text? countdownText;
    public Image? progressBar;

    private bool _open;
    private bool _finished;
    private int _shownSecondsLeft = -1;

    /// <summary>Raised once, when a rewarded card has run its time.</summary>
    public event Action? Earned;

    /// <summary>Raised once when the card goes, with whether the reward was earned.</summary>
    public event Action<bool>? Closed;

    public float Elapsed { get; private set; }
    public bool HasEarned { get; private set; }

    /// <summary>True once the card was closed with its button (not taken away with its canvas).</summary>
    public bool ClosedByPlayer { get; private set; }
    public bool IsRewarded => rewardAfterSeconds >= 0;
    public bool CanClose => Elapsed + Tolerance >= closeAfterSeconds;

    /// <summary>Starts the card: it goes on top of the panel stack, which closes the input gate under it.</summary>
    public void Open()
    {
        if (_open) return;
        _open = true;
        Panel.Register(gameObject);
        Refresh();
    }

    /// <summary>Closes the card if its close button is up; false while it is not.</summary>
    public bool Close()
    {
        if (_finished || !CanClose) return false;
        ClosedByPlayer = true;
        Finish();
        GameObject.Destroy(gameObject);
        return true;
    }

    protected override void Update()
    {
        if (_finished) return;
        Elapsed += Time.unscaledDeltaTime;
        if (IsRewarded && !HasEarned && Elapsed + Tolerance >= rewardAfterSeconds)
        {
            HasEarned = true;
            Notify(Earned);
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        // Taken away without its button (its canvas went): its handlers still learn that it closed.
        if (!_finished) Finish();
    }

    private void Finish()
    {
        // The card leaves the panel stack with its object; what was under it takes the input again then.
        _finished = true;
        var closed = Closed;
        Closed = null;
        Earned = null;
        if (closed == null) return;
        try { closed(HasEarned); }
        catch (Exception e) { Log.Error($"ad card close handler failed: {e}"); }
    }

    private static void Notify(Action? handlers)
    {
        try { handlers?.Invoke(); }
        catch (Exception e) { Log.Error($"ad card reward handler failed: {e}"); }
    }

    private void Refresh()
    {
        bool canClose = CanClose;
        if (closeButton != null && closeButton.activeSelf != canClose) closeButton.SetActive(canClose);
        if (closeTimerText != null)
        {
            if (closeTimerText.gameObject.activeSelf == canClose) closeTimerText.gameObject.SetActive(!canClose);
            SetText(closeTimerText, SecondsLeft(closeAfterSeconds));
        }
        if (!IsRewarded) return;
        if (countdownText != null)
        {
            int left = HasEarned ? 0 : SecondsLeft(rewardAfterSeconds);
            if (left != _shownSecondsLeft || countdownText.text.Length == 0)
            {
                _shownSecondsLeft = left;
                Localization.LocalizedText.Set(countdownText, HasEarned ? "Ads.RewardEarned" : "Ads.RewardIn", left);
            }
        }
        if (progressBar != null)
            progressBar.fillAmount = rewardAfterSeconds <= 0 ? 1 : Math.Clamp(Elapsed / rewardAfterSeconds, 0f, 1f);
    }

    // Texts change once a second, not every frame, so the renderer's text cache keeps its entry.
    private static void SetText(Text label, int seconds)
    {
        string text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (label.text != text) label.text = text;
    }

    private int SecondsLeft(float until) => Math.Max(1, (int)Math.Ceiling(until - Elapsed - Tolerance));
}
