using System.Numerics;
using System.Text;
using Sappers.Engine;

/// <summary>
/// What the game shows when its content cannot be loaded: a title and the problem, so that a broken file is named on
/// the screen instead of the game crashing. Its colours are fixed here, since ui.json may be the broken file.
/// </summary>
static class ContentErrorScene
{
    public const string Title = "The game's content could not be loaded";
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Color Background = new(0.12f, 0.14f, 0.19f), TitleColor = new(1f, 0.66f, 0.58f), ProblemColor = new(0.93f, 0.95f, 0.98f);
    /// <summary>Characters per line that fit the reference width at the fonts' sizes below.</summary>
    const int TitleLineLength = 22, ProblemLineLength = 40;

    public static void Build(Runtime runtime, string problem)
    {
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>().background = Background;
        var ui = new SceneObject("UI");
        ui.AddComponent<UiCanvas>();
        ui.AddComponent<UiRect>().size = UiCanvas.ReferenceSize;
        UiFactory.Label("Title", ui.Node, Centre, new Vector2(0, 480), new Vector2(1000, 220), Wrap(Title, TitleLineLength), 76, TitleColor, bold: true);
        UiFactory.Label("Problem", ui.Node, Centre, new Vector2(0, 100), new Vector2(1000, 600), Wrap(problem, ProblemLineLength), 42, ProblemColor);
        runtime.Scene.Add(camera);
        runtime.Scene.Add(ui);
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters at spaces; a longer word
    /// (a file's path) is broken after a '/' where it has one, so that the file's own name stays whole.
    /// </summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        void EndLine()
        {
            if (line.Length > 0) lines.Add(line.ToString());
            line.Clear();
        }
        foreach (var whole in text.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var word = whole;
            while (word.Length > width)
            {
                int cut = word.LastIndexOf('/', width - 1) + 1;
                if (cut == 0) cut = width;
                EndLine();
                lines.Add(word[..cut]);
                word = word[cut..];
            }
            if (line.Length > 0 && line.Length + 1 + word.Length > width) EndLine();
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        EndLine();
        return string.Join('\n', lines);
    }
}
