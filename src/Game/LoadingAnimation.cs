/*
 * Cycles the loading text in a coroutine started on each enabling, until EnableCompleteLoading
 * clears canPlay, the flag through which the two communicate.
 */
using System.Collections;
using Engine;
using Engine.Feedback;
using Engine.UI;

namespace Game;

/// <summary>The loading screen's animated "LOADING" text, and its completion effect.</summary>
public sealed class LoadingAnimation : Component
{
    public TextLabel? loadingTxt;
    public float timeBetweenEachState = 0.5f;
    public bool canPlay;
    public FeedbackPreset? loadingComplete_FB;

    private static readonly string[] States = ["LOADING", "LOADING.", "LOADING..", "LOADING..."];

    public override void OnEnable()
    {
        canPlay = true;
        StartCoroutine(TextRoutine());
    }

    private IEnumerator TextRoutine()
    {
        while (true)
        {
            // Read only between passes over the states, so after completion the text can run on
            // for up to 4 × 0.5 = 2 seconds at the default interval before it is emptied, while
            // the completion effect starts at once.
            if (!canPlay)
            {
                if (loadingTxt.IsAlive()) loadingTxt!.Text = "";
                yield break;
            }
            foreach (var state in States)
            {
                if (loadingTxt.IsAlive()) loadingTxt!.Text = state;
                yield return new WaitForSeconds(timeBetweenEachState);
            }
        }
    }

    public void EnableCompleteLoading()
    {
        canPlay = false;
        if (loadingComplete_FB.IsAlive()) loadingComplete_FB!.PlayFeedbacks();
    }
}
