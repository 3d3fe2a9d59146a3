using Sappers.Engine;

namespace OrvoSystems;

/// <summary>A button that asks for a rewarded video; what a watched video pays is this button's callback list.</summary>
public sealed class RewardVideoButton : Component
{
    /// <summary>The payout of this button, set in the scene.</summary>
    [Configured] public CallbackList rewardVideoWatchedEvent = new();
    Button button = null!;

    protected override void OnCreated()
    {
        button = SceneObject.RequireComponent<Button>();
        button.AddListener(ShowRewardedVideo);
    }

    void ShowRewardedVideo() => AdManager.instance!.ShowRewardedVideo(rewardVideoWatchedEvent);
}
