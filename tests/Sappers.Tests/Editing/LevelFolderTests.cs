using System.Text.Json.Nodes;
using Sappers.Engine;

namespace Sappers.Tests.Editing;

/// <summary>The editor and the authoring cycle write a level's files into the level's own folder and nowhere else.</summary>
public sealed class LevelFolderTests : EditingTests
{
    const string Notes = "the player's own notes";

    /// <summary>How a field can point out of the level's folder at a file of someone else's.</summary>
    public static TheoryData<string> WaysOut => new() { "absolute", "up", "link" };

    /// <summary>A file outside the content, and the name that leads the field to it.</summary>
    string Victim(TemporaryFolder elsewhere, string way)
    {
        var victim = Path.Combine(elsewhere.path, "notes.txt");
        File.WriteAllText(victim, Notes);
        if (way == "link") File.CreateSymbolicLink(LevelPath("linked.json"), victim);
        return way switch { "absolute" => victim, "up" => Path.GetRelativePath(Levels, victim), _ => "linked.json" };
    }

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_level_whose_terrain_points_outside_its_folder_saves_the_asset_beside_itself_and_says_so(string way)
    {
        using var elsewhere = new TemporaryFolder();
        var named = Victim(elsewhere, way);
        content.Set("levels/02.level.json", "terrain", named);
        var (session, _) = EditorSession.Open(LevelPath("02.level.json"), null, tuning, editor);

        Assert.Contains(session!.Problems, p => !p.blocksSaving && p.text.Contains("field \"terrain\" must name a file inside its own folder"));
        Assert.True(session.Save(), session.message);

        Assert.Equal(Notes, File.ReadAllText(Path.Combine(elsewhere.path, "notes.txt")));
        Assert.Equal(LevelPath("02.terrain.json"), LevelFile.Read(LevelPath("02.level.json")).terrainPath);
    }

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_stroke_file_whose_asset_points_outside_its_folder_is_refused_by_the_authoring_cycle(string way)
    {
        using var elsewhere = new TemporaryFolder();
        var path = content.Set("levels/02.shape.json", "asset", Victim(elsewhere, way));

        var e = Assert.Throws<ContentException>(() => TerrainAuthoring.Write(LevelShape.Read(path), tuning));

        Assert.StartsWith($"{path}: field \"asset\" must name a file inside its own folder", e.Message);
        Assert.Equal(Notes, File.ReadAllText(Path.Combine(elsewhere.path, "notes.txt")));
    }
}
