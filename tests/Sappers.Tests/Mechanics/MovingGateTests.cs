using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Levels;

namespace Sappers.Tests.Mechanics;

/// <summary>A gate on a track slides from its place to the track's end and back: whether the crowd meets it depends on when it comes.</summary>
public sealed class MovingGateTests
{
    static string Column(float x, float z, int count) =>
        ContentText.List(Enumerable.Range(0, count).Select(i => ContentText.Point(new Vector2(x, z + i * 0.5f))));

    /// <summary>
    /// An "x3" sliding from beside the channel (x = 6) over it (x = −2) and back; the crowd reaches its line about two
    /// seconds in. At 4 units a second the gate is over the channel then, at 1 it is still on its way. (A camp on the
    /// way keeps the level going: once it completes, gates make no copies.)
    /// </summary>
    public static TheoryData<float, bool> Speeds => new() { { 4, true }, { 1, false } };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_crowd_is_multiplied_only_when_it_reaches_the_line_while_the_gate_is_over_its_channel(float speed, bool multiplied)
    {
        using var trial = new TrialLevel($$"""
            { "soldiers": {{Column(-2, -1, 6)}}, "enemyGroups": [{ "enemies": [[-2, 15]] }],
              "gates": [{ "effect": "Multiplier", "amount": 3, "color": "#30C050", "place": [6, 8], "size": [3, 1.2, 0.4],
                          "track": { "to": [-2, 8], "speed": {{speed}} } }],
              "castle": { "place": [-2, 19], "doorHeight": 2.5 }, "tower": { "place": [-2, 22], "segments": 40 } }
            """, 2, 3, TrialLevel.Channel(new Vector2(-2, -2), new Vector2(-2, 17.5f)));
        var r = trial.Play();
        var gate = r.Scene.FindObjectOfType<GateTrack>()!;
        var start = gate.Node.Position;
        r.Run(30);
        Assert.True(gate.Node.Position.X < start.X, "the gate slides toward the track's end");
        TrialLevel.PlayOut(r, 25);
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
        int arrivals = r.Scene.FindObjectOfType<Tower>()!.currentCylinderIndex;
        if (multiplied) Assert.InRange(arrivals, 16, 24);
        else Assert.InRange(arrivals, 1, 6);
    }
}
