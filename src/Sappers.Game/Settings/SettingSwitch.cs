using Sappers.Engine;

/// <summary>
/// A row of the settings screen: its press flips one <see cref="Setting"/>. The caption follows the store, so a
/// change made elsewhere (F11 for full screen) shows as soon as the screen does.
/// </summary>
public sealed class SettingSwitch : Component
{
    [Configured] public Setting setting = null!;
    [Configured] public TextLabel stateText = null!;
    [Configured] public string onText = "On";
    [Configured] public string offText = "Off";

    protected override void OnFrame() => stateText.text = setting.IsOn(Runtime.Store) ? onText : offText;

    public void Switch()
    {
        setting.Set(Runtime, !setting.IsOn(Runtime.Store));
        OnFrame();
    }
}
