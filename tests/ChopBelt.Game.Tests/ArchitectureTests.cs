using System.Text.RegularExpressions;
using ChopBelt.Engine.Core;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests;

/// <summary>
/// The layers and the names the build cannot check: the engine knows neither the game nor raylib, the game knows no
/// raylib, the host reaches the game only from its Program; every file's namespace is its folder, the game's folders
/// are its subsystems, and what is kept apart in kept/ is used by nothing outside it.
/// </summary>
public class ArchitectureTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ChopBelt.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests do not run inside the ChopBelt checkout.");
    }

    /// <summary>The C# files of a project, as paths relative to its folder, with their text.</summary>
    private static IEnumerable<(string path, string text)> Sources(string project)
    {
        var folder = Path.Combine(Root, "src", project);
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (path.StartsWith("obj/", StringComparison.Ordinal) || path.StartsWith("bin/", StringComparison.Ordinal)) continue;
            yield return (path, File.ReadAllText(file));
        }
    }

    private static readonly string[] Subsystems =
        { "art", "autoplay", "content", "device", "foundation", "gameplay", "kept", "progression", "scene", "screens" };

    // A game namespace, as "ChopBelt.Game.scene" or, from inside "ChopBelt.…", as "Game.scene".
    private static readonly Regex GameName = new(@"\b(ChopBelt\.Game\b|Game\.(" + string.Join("|", Subsystems) + @")\b)");

    [Fact]
    public void The_engine_knows_neither_the_game_nor_raylib_and_the_game_knows_no_raylib_nor_the_host()
    {
        static string[] references(Type t) => t.Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.DoesNotContain(references(typeof(World)), n => n.StartsWith("ChopBelt.", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal));
        Assert.Contains("ChopBelt.Engine", references(typeof(GameState)));
        Assert.DoesNotContain(references(typeof(GameState)), n => n.StartsWith("ChopBelt.Desktop", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal));
    }

    [Fact]
    public void The_host_names_the_game_only_in_its_Program()
    {
        var naming = Sources("ChopBelt.Desktop").Where(s => GameName.IsMatch(s.text)).Select(s => s.path).ToList();
        Assert.Equal(["Program.cs"], naming);
    }

    [Theory]
    [InlineData("ChopBelt.Engine")]
    [InlineData("ChopBelt.Game")]
    [InlineData("ChopBelt.Desktop")]
    public void Every_file_s_namespace_is_its_folder(string project)
    {
        var wrong = new List<string>();
        foreach (var (path, text) in Sources(project))
        {
            var folder = Path.GetDirectoryName(path)!.Replace('/', '.');
            var expected = folder.Length == 0 ? project : project + "." + folder;
            var declared = Regex.Match(text, @"^namespace ([\w.]+);", RegexOptions.Multiline).Groups[1].Value;
            if (declared != expected) wrong.Add($"{path}: {declared}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_games_folders_are_its_subsystems()
    {
        var folders = Sources("ChopBelt.Game").Select(s => s.path.Split('/')).Where(p => p.Length > 1).Select(p => p[0]).Distinct().Order();
        Assert.Equal(Subsystems, folders);
    }

    [Fact]
    public void What_is_kept_apart_is_used_by_nothing_outside_it()
    {
        var kept = new Regex(@"\b(ChopBelt\.Game\.kept|Game\.kept)\b");
        var users = new[] { "ChopBelt.Engine", "ChopBelt.Game", "ChopBelt.Desktop" }
            .SelectMany(p => Sources(p).Where(s => !s.path.StartsWith("kept/", StringComparison.Ordinal) || p != "ChopBelt.Game")
                .Where(s => kept.IsMatch(s.text)).Select(s => p + "/" + s.path))
            .ToList();
        Assert.Empty(users);
    }
}
