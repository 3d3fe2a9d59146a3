using Sappers.Engine;

/// <summary>Turns the shop's item previews (the model views below this object) at a steady speed.</summary>
public sealed class PreviewTurner : Component
{
    [Configured] public float degreesPerSecond;
    readonly List<UiModelView> views = new();

    protected override void OnStart() => SceneObject.GetComponentsInChildren(views, includeInactive: true);

    protected override void OnFrame()
    {
        float step = degreesPerSecond * Runtime.Clock.DeltaTime;
        foreach (var view in views) view.yawDegrees = (view.yawDegrees + step) % 360f;
    }
}
