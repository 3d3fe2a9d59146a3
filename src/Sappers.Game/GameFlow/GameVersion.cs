using System.Reflection;

/// <summary>The game's version as the build set it (Directory.Build.props), for --version and the settings screen.</summary>
public static class GameVersion
{
    public static readonly string Number = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    /// <summary>The about line: the game's name and version.</summary>
    public static string About => $"Sappers {Number}";
}
