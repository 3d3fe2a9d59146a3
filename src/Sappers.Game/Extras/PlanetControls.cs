using System.Globalization;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The planet scene's three controls: each steps one of the planet's values (radius, noise, resolution) up or down
/// within its range, and its bar and label show where it is. The planet rebuilds itself, collider too, on its next frame.
/// </summary>
public sealed class PlanetControls : Component
{
    public enum Setting { Radius = 0, Noise = 1, Resolution = 2 }

    [Configured] public Planet planet = null!;
    /// <summary>Per setting: lowest, highest and one step.</summary>
    [Configured] public float[] min = new float[3], max = new float[3], step = new float[3];
    [Configured] public Slider[] bars = new Slider[3];
    [Configured] public TextLabel[] labels = new TextLabel[3];

    static readonly string[] Names = { "Radius", "Noise", "Points" };

    protected override void OnStart() => Show();

    public void Up(Setting s) => Set(s, Value(s) + step[(int)s]);
    public void Down(Setting s) => Set(s, Value(s) - step[(int)s]);

    public float Value(Setting s) => s switch
    {
        Setting.Radius => planet.radius,
        Setting.Noise => planet.noiseMagnitude,
        _ => planet.resolution,
    };

    void Set(Setting s, float value)
    {
        int i = (int)s;
        value = Math.Clamp(value, min[i], max[i]);
        switch (s)
        {
            case Setting.Radius: planet.radius = value; break;
            case Setting.Noise: planet.noiseMagnitude = value; break;
            default: planet.resolution = (int)MathF.Round(value); break;
        }
        Show();
    }

    void Show()
    {
        for (int i = 0; i < 3; i++)
        {
            float v = Value((Setting)i);
            bars[i].value = (v - min[i]) / (max[i] - min[i]);
            labels[i].text = Names[i] + " " + v.ToString(i == 2 ? "0" : "0.0", CultureInfo.InvariantCulture);
        }
    }
}
