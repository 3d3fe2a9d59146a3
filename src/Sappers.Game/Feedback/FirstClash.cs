using Sappers.Engine;

/// <summary>The first blow struck between the crowd and an enemy in a level is a big moment: the view kicks once.</summary>
public sealed class FirstClash : Component
{
    bool struck;

    protected override void OnCreated() => LevelManager.onLevelInstantiated.AddListener(Rearm);
    protected override void OnDestroyed() => LevelManager.onLevelInstantiated.RemoveListener(Rearm);

    public void Rearm() => struck = false;

    /// <summary>A blow was struck (the channels ask every frame of an attack): only the level's first one counts.</summary>
    public void Blow()
    {
        if (struck) return;
        struck = true;
        HapticTaps.Heavy(Runtime);
    }
}
