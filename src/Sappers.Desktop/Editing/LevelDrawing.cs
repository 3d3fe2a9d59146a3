/*
 * Paints a level document into a TopView's rectangle with raylib calls, back to front, so later
 * shapes cover earlier ones. Draw clips to the view, lays the ground, terrain picture, chunk lines
 * and pools, then walks the document's things and ends with group numbers and the selection.
 * Positions stay in ground units, a Vector2 whose Y is the world's Z, until Box, Fill, Outline or
 * Label turns them into pixels through the view. No state is kept between calls, so an edit shows
 * at the next Draw, which has to run inside a raylib frame.
 */
using System.Numerics;
using Raylib_cs;
using Sappers.Engine;
using EngineColor = Sappers.Engine.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Sappers.Desktop;

/// <summary>
/// A level seen from above, as the editor and the contact sheet show it: the ground, the slab's tiles, the pools, the
/// rocks, the gates with their labels, the castle, the tower, the enemies by group, the soldiers and the coins and gems.
/// </summary>
sealed class LevelDrawing(Tuning tuning, EditorColours colours, TextPainter text)
{
    public void Draw(TopView view, LevelDocument doc, TerrainPicture picture, ThingRef? selected = null)
    {
        var a = view.area;
        // Clips all that follows to the view, since a zoomed or panned level reaches beyond it.
        // The matching EndScissorMode must be reached, or later drawing outside this view stays
        // clipped too.
        Raylib.BeginScissorMode((int)a.X, (int)a.Y, (int)a.Width, (int)a.Height);
        Raylib.DrawRectangleRec(a, Gpu.ToRaylib(colours.background));
        var (min, max) = Ground(doc);
        // The ground is wider than the slab by the margin, so it goes first; painted later it
        // would hide the tiles.
        Fill(view, Footprint.Box((min + max) * 0.5f, max - min), colours.ground);
        var (minX, maxX, minZ, maxZ) = doc.Slab();
        picture.Draw(view, new Vector2(minX, minZ), new Vector2(maxX, maxZ), doc.layout.gridScale);
        ChunkLines(view, doc);
        // Pools lie on the ground, under everything that stands.
        foreach (var pool in doc.hazards)
        {
            Fill(view, pool.Footprint, colours.pool);
            // Alpha 1 keeps the rim opaque even where the pool's fill is see-through.
            Outline(view, pool.Footprint, colours.pool with { a = 1 }, 2);
        }

        // The footprints are worked out from the tuning. The kind picks the look, and the index
        // points into that kind's own list in the document.
        foreach (var (thing, footprint) in doc.Things(tuning))
        {
            switch (thing.kind)
            {
                case LevelDocument.ThingKind.Rock: Fill(view, footprint, colours.rock); Outline(view, footprint, colours.rock with { r = colours.rock.r * 0.6f, g = colours.rock.g * 0.6f, b = colours.rock.b * 0.6f }); break;
                case LevelDocument.ThingKind.Gate:
                    var gate = doc.gates[thing.index];
                    if (gate.track is { } track)
                    {
                        Raylib.DrawLineEx(view.ToScreen(gate.place), view.ToScreen(track.to), 2, Gpu.ToRaylib(colours.selection with { a = 0.6f }));
                        // The same gate size, only outlined, marks the far end of the track; the
                        // filled gate stands at its place.
                        Outline(view, Footprint.Box(track.to, new Vector2(gate.size.X, gate.size.Z)), gate.color with { a = 1 });
                    }
                    // A gate is thin from above, so its half depth is held to 2.5 pixels: at 10
                    // pixels per unit that is 0.25 units, a bar at least 5 pixels deep at any
                    // zoom.
                    Fill(view, footprint with { halfSize = Vector2.Max(footprint.halfSize, new Vector2(0, 2.5f / view.pixelsPerUnit)) }, gate.color with { a = 1 });
                    Label(view, gate.place + new Vector2(0, 0.9f), AmountEffector.Label(gate.effect, gate.amount), 0.8f, colours.text);
                    break;
                case LevelDocument.ThingKind.Castle: Castle(view, doc.castle!, footprint); break;
                case LevelDocument.ThingKind.Tower:
                    Fill(view, footprint, colours.tower);
                    Label(view, doc.tower!.place, doc.tower.segments.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.9f, colours.background);
                    break;
                case LevelDocument.ThingKind.Turret:
                    // The ring shows the turret's range, not its body, which is the footprint
                    // filled next.
                    Outline(view, Footprint.Round(footprint.centre, doc.turrets[thing.index].range), colours.enemy, 2);
                    Fill(view, footprint, colours.rock);
                    Fill(view, footprint with { radius = footprint.radius * 0.5f }, colours.enemy);
                    break;
                case LevelDocument.ThingKind.Bomb:
                    Outline(view, Footprint.Round(footprint.centre, doc.bombs[thing.index].radius), colours.warning, 1);
                    Fill(view, footprint, colours.background);
                    Outline(view, footprint, colours.warning, 2);
                    break;
                case LevelDocument.ThingKind.Enemy: Fill(view, footprint, colours.enemy); break;
                case LevelDocument.ThingKind.Soldier: Fill(view, footprint, colours.soldier); break;
                case LevelDocument.ThingKind.Pickup:
                    var look = tuning.pickup.Of(doc.pickups[thing.index].kind);
                    Fill(view, footprint, look.color);
                    Outline(view, footprint, look.color with { r = look.color.r * 0.55f, g = look.color.g * 0.55f, b = look.color.b * 0.55f });
                    break;
            }
        }
        GroupNumbers(view, doc);
        // The selection may name a thing that is no longer in the document. First would throw on
        // it, so Exists is asked before.
        if (selected is ThingRef s && doc.Exists(s))
            Outline(view, doc.Things(tuning).First(t => t.thing == s).footprint, colours.selection, 2);
        Raylib.EndScissorMode();
    }

    /// <summary>The ground box under the slab and beyond it to the tower, as the game lays it.</summary>
    (Vector2 min, Vector2 max) Ground(LevelDocument doc)
    {
        var (minX, maxX, minZ, maxZ) = doc.Slab();
        float margin = tuning.ground.margin;
        // A missing tower or castle falls back to the slab's end. With the slab ending at 40, a
        // tower at 55 and a margin of 5, the ground ends at 60.
        float front = MathF.Max(maxZ, MathF.Max(doc.tower?.place.Y ?? maxZ, doc.castle?.place.Y ?? maxZ));
        return (new Vector2(minX - margin, minZ - margin), new Vector2(maxX + margin, front + margin));
    }

    void ChunkLines(TopView view, LevelDocument doc)
    {
        var (minX, maxX, minZ, maxZ) = doc.Slab();
        // A chunk of gridSize points spans one step fewer: 11 points at a scale of 0.5 make 5
        // units.
        float span = doc.layout.gridScale * (doc.layout.gridSize - 1);
        var colour = Gpu.ToRaylib(colours.chunkLine);
        // Inclusive, to draw the closing edge too: three subdivisions give four lines.
        for (int i = 0; i <= doc.layout.xSubdivisions; i++)
            Raylib.DrawLineV(view.ToScreen(new Vector2(minX + i * span, minZ)), view.ToScreen(new Vector2(minX + i * span, maxZ)), colour);
        for (int j = 0; j <= doc.layout.ySubdivisions; j++)
            Raylib.DrawLineV(view.ToScreen(new Vector2(minX, minZ + j * span)), view.ToScreen(new Vector2(maxX, minZ + j * span)), colour);
    }

    /// <summary>The castle's wall with the door in its gateway.</summary>
    void Castle(TopView view, CastlePlacement castle, Footprint wall)
    {
        var t = tuning.castle;
        Fill(view, wall, colours.castle);
        Fill(view, Footprint.Box(castle.place, new Vector2(t.gateWidth, t.wallDepth * 0.6f)), tuning.castle.doorColor);
    }

    /// <summary>Each enemy group's number beside its first enemy, once the view is near enough to read it.</summary>
    void GroupNumbers(TopView view, LevelDocument doc)
    {
        // Label never goes below 10 pixels, so further out the numbers would stop shrinking and
        // crowd the enemies.
        if (view.pixelsPerUnit < 8) return;
        // An empty group has no first enemy to stand beside and is skipped, but still uses up its
        // number.
        for (int g = 0; g < doc.enemyGroups.Count; g++)
            if (doc.enemyGroups[g].Count > 0)
                Label(view, doc.enemyGroups[g][0] + new Vector2(0, 0.7f), (g + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.6f, colours.enemy);
    }

    void Label(TopView view, Vector2 at, string s, float heightUnits, EngineColor colour)
    {
        float px = MathF.Max(10, heightUnits * view.pixelsPerUnit);
        var p = view.ToScreen(at);
        // The box is centred on the point and six text heights wide, giving centred text room on
        // both sides.
        text.Draw(s, true, px, new Rectangle(p.X - px * 3, p.Y - px * 0.5f, px * 6, px), TextAlign.Center, colour, 1);
    }

    static Rectangle Box(TopView view, Footprint f)
    {
        var half = f.IsRound ? new Vector2(f.radius) : f.halfSize;
        // Screen Y grows downwards while Z grows upwards, so the top left corner is at minus X and
        // plus Y.
        var topLeft = view.ToScreen(f.centre + new Vector2(-half.X, half.Y));
        var size = half * 2 * view.pixelsPerUnit;
        // At least 2 pixels each way, so small things stay visible when zoomed out.
        return new Rectangle(topLeft.X, topLeft.Y, MathF.Max(size.X, 2), MathF.Max(size.Y, 2));
    }

    static void Fill(TopView view, Footprint f, EngineColor colour)
    {
        if (f.IsRound) Raylib.DrawCircleV(view.ToScreen(f.centre), MathF.Max(f.radius * view.pixelsPerUnit, 1.5f), Gpu.ToRaylib(colour));
        else Raylib.DrawRectangleRec(Box(view, f), Gpu.ToRaylib(colour));
    }

    static void Outline(TopView view, Footprint f, EngineColor colour, float thickness = 1)
    {
        // The ring starts a pixel outside the circle and thickens outwards, while a rectangle's
        // lines thicken inwards from its edge.
        if (f.IsRound) Raylib.DrawRing(view.ToScreen(f.centre), f.radius * view.pixelsPerUnit + 1, f.radius * view.pixelsPerUnit + 1 + thickness, 0, 360, 36, Gpu.ToRaylib(colour));
        else Raylib.DrawRectangleLinesEx(Box(view, f), thickness, Gpu.ToRaylib(colour));
    }
}
