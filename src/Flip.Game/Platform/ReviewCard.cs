/*
 * Builds the review card as a tree of objects and reports its outcome through a callback. Show
 * lays out the backdrop, icon, texts, stars and two buttons, then returns the root while the card
 * is still open. The handlers share the locals rating and finished: a star click sets the rating
 * and wakes Submit, and both buttons end in Finish, which destroys the tree and passes on the
 * number of stars.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Sdk;
using Color = Flip.Engine.Color;

namespace Flip.Game.Platform;

/// <summary>The store's review card as the simulated store shows it: five stars, "Rate Flip", a submit button
/// that wakes up once a star is chosen, and "Not now". Objects: "ReviewUI" with "Star1".."Star5", "SubmitBtn", "CloseBtn".</summary>
public static class ReviewCard
{
    public const string Name = "ReviewUI";

    /// <summary>Builds the card under <paramref name="parent"/>; <paramref name="closed"/> gets the stars given (0 for none)
    /// once, when the card goes away.</summary>
    public static GameObject Show(Transform parent, Action<int> closed)
    {
        var root = SdkUi.Fill(new GameObject(Name, parent));
        SdkUi.Backdrop(root.transform);
        var card = SdkUi.Card(root.transform, new Vector2(540, 610)).transform;

        var plate = SdkUi.Rect(card, "AppIcon", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(120, 120));
        var plateImage = SdkUi.Paint(plate, new Color(0.36f, 0.66f, 1f), new Color(0.15f, 0.38f, 0.85f), 28);
        plateImage.outlineWidth = 4;
        plateImage.outlineColor = Color.white;
        SdkUi.Label(plate.transform, "AppIconText", "F", Vector2.Zero, new Vector2(120, 120), 76, Color.white, outline: 2);

        SdkUi.Label(card, "Title", "Rate Flip", new Vector2(0, 98), new Vector2(480, 70), 50, SdkUi.Ink);
        SdkUi.Label(card, "Subtitle", "Tell others what you think of Flip.", new Vector2(0, 44), new Vector2(480, 44), 26,
            SdkUi.SoftInk, bold: false);

        int rating = 0;
        bool finished = false;
        var stars = new Image[5];
        var submit = SdkUi.PillButton(card, "SubmitBtn", "Submit", new Vector2(0, -146), new Vector2(300, 84), SdkUi.Quiet, SdkUi.QuietBottom);
        // Submit stays off until a star's listener has set rating, which starts at 0, the value
        // that means no rating.
        submit.interactable = false;
        var submitImage = submit.gameObject.GetComponent<Image>()!;

        for (int i = 0; i < stars.Length; i++)
        {
            // A fresh variable for each pass, so every listener keeps its own number; capturing i
            // would give all five the value 5.
            int value = i + 1;
            // Centres fall at -172, -86, 0, 86 and 172, leaving 6 units between stars 80 wide.
            var go = SdkUi.Rect(card, "Star" + value, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 86, -40), new Vector2(80, 80));
            var star = SdkUi.Paint(go, SdkUi.Unlit, takesClicks: true);
            star.sprite = "star";
            stars[i] = star;
            go.AddComponent<Button>().onClick.AddListener(() =>
            {
                rating = value;
                // Repaints all five, so a lower second choice also dims stars: going from 4 to 2
                // leaves only indexes 0 and 1 gold.
                for (int s = 0; s < stars.Length; s++) stars[s].color = s < value ? SdkUi.Gold : SdkUi.Unlit;
                submit.interactable = true;
                submitImage.color = SdkUi.Go;
                submitImage.gradientBottom = SdkUi.GoBottom;
            });
        }

        void Finish(int given)
        {
            // The flag is set before the callback runs, so a second click, or a call from inside
            // closed, cannot report twice.
            if (finished) return;
            finished = true;
            GameObject.Destroy(root);
            closed(given);
        }

        // The lambda reads rating at the click, not now, so the last star chosen counts.
        submit.onClick.AddListener(() => Finish(rating));
        var close = SdkUi.PillButton(card, "CloseBtn", "Not now", new Vector2(0, -236), new Vector2(220, 60), SdkUi.Quiet, SdkUi.QuietBottom, 28);
        close.onClick.AddListener(() => Finish(0));
        Localization.SceneTextKeys.Apply(root);
        return root;
    }
}
