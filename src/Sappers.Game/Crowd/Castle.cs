using Sappers.Engine;

/// <summary>The castle before the tower: its door moves to local height 0 when the level completes.</summary>
public sealed class Castle : Component
{
    const float DoorMoveSeconds = 1f;

    [Configured] public SceneNode door = null!;

    protected override void OnCreated() => Level.onLevelComplete.AddListener(Open);
    protected override void OnDestroyed() => Level.onLevelComplete.RemoveListener(Open);

    public void Open() => Runtime.Tweens.MoveLocalY(door, 0f, DoorMoveSeconds);
}
