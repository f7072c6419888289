/*
 * Tracks the chosen star rating, redraws the stars to match, and reports the outcome to the kit as
 * a number, or as null when the player declines.
 */
using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Platform.Native;

/// <summary>The store-review prompt's own component: the chosen rating and the two ways out.</summary>
public sealed class StoreReviewPrompt : Component
{
    public LocalNativeServices? Kit;
    public Text[] Stars = [];
    public Button? SubmitButton;

    /// <summary>Stars chosen so far, 0 for none.</summary>
    public int Rating { get; private set; }

    public void Rate(int rating)
    {
        // Stars must be filled first, as an empty array clamps every rating to 0. With five stars,
        // Rate(3) fills indexes 0 to 2.
        Rating = Math.Clamp(rating, 0, Stars.Length);
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Content = i < Rating ? "\u2605" : "\u2606";
            Stars[i].Color = i < Rating ? Theme.Amber : Theme.TextMuted;
        }
        if (SubmitButton is not null)
        {
            SubmitButton.Interactable = Rating > 0;
        }
    }

    public void Submit()
    {
        if (Rating > 0)
        {
            Kit?.FinishStoreReview(this, Rating);
        }
    }

    public void NotNow() => Kit?.FinishStoreReview(this, null);
}
