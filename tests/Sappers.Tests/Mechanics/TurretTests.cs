/*
 * Checks when a turret fires and whom it can reach, on levels built from JSON text and run without
 * a player. One test pens a crowd inside the ring and counts shots against time; the other sends a
 * column past the ring or through it and counts who arrives at the tower. Both weigh the turret's
 * own shot count against the soldiers left.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Levels;

namespace Sappers.Tests.Mechanics;

/// <summary>A turret strikes the nearest soldier in its ring once every interval, through the earth, and nobody outside the ring.</summary>
public sealed class TurretTests
{
    const string Finish = """ "castle": { "place": [-2, 19], "doorHeight": 2.5 }, "tower": { "place": [-2, 22], "segments": 6 } """;

    static string Column(float x, float z, int count) =>
        ContentText.List(Enumerable.Range(0, count).Select(i => ContentText.Point(new Vector2(x, z + i * 0.5f))));

    [Fact]
    public void A_crowd_held_in_range_loses_one_soldier_at_once_and_one_more_every_interval()
    {
        // The channel is only a short pocket, so the crowd stays near (-2, 1), about 3.2 from the
        // turret and inside its range of 4.
        using var trial = new TrialLevel($$"""
            { "soldiers": {{TrialLevel.CrowdAt(new Vector2(-2, 1))}}, "gates": [], "enemyGroups": [{ "enemies": [[3, 15]] }],
              "turrets": [{ "place": [1, 2], "range": 4, "interval": 1 }], {{Finish}} }
            """, 2, 3, TrialLevel.Channel(new Vector2(-2, 0.5f), new Vector2(-2, 2)));
        var r = trial.Play();
        // 210 frames end halfway between the shots at 3 and 4 seconds, so a frame more or less
        // does not change the count.
        r.Run((int)(3.5f * 60));
        // Shots at 0, 1, 2 and 3 seconds.
        Assert.Equal(2, TrialLevel.Soldiers(r));
        Assert.Equal(4, r.Scene.FindObjectOfType<Turret>()!.shots);
    }

    /// <summary>The turret's x beside a channel dug along x = −2, its ring 3 units wide; whether the crowd passes whole.</summary>
    public static TheoryData<float, bool> RoutesPastATurret => new() { { 2, true }, { 0, false } };

    [Theory]
    [MemberData(nameof(RoutesPastATurret))]
    public void A_route_outside_the_ring_loses_nobody_and_one_through_it_loses_a_soldier_a_shot(float turretX, bool whole)
    {
        // The channel passes 4 units from a turret at x = 2, outside its ring of 3, but 2 units
        // from one at x = 0, which leaves about 4.5 units of the way under fire.
        using var trial = new TrialLevel($$"""
            { "soldiers": {{Column(-2, -1, 6)}}, "gates": [], "enemyGroups": [],
              "turrets": [{ "place": [{{turretX}}, 8], "range": 3, "interval": 0.5 }], {{Finish}} }
            """, 2, 3, TrialLevel.Channel(new Vector2(-2, -2), new Vector2(-2, 17.5f)));
        var r = trial.Play();
        TrialLevel.PlayOut(r, 20);
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
        int arrived = r.Scene.FindObjectOfType<Tower>()!.currentCylinderIndex;
        int shots = r.Scene.FindObjectOfType<Turret>()!.shots;
        // Six set out and a shot costs exactly one soldier: after 2 shots 4 must arrive, after 5
        // only 1.
        Assert.Equal(6 - shots, arrived);
        if (whole) Assert.Equal(0, shots);
        else Assert.InRange(shots, 2, 5);
    }
}
