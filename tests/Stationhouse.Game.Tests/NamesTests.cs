using System.Reflection;
using System.Text.RegularExpressions;
using Stationhouse.Game.Names;

namespace Stationhouse.Game.Tests;

public sealed partial class NamesTests
{
    private static readonly Type[] Holders =
        typeof(Tags).Assembly.GetTypes().Where(t => t.Namespace == typeof(Tags).Namespace && t.IsClass).ToArray();

    private static IEnumerable<(Type Holder, string Field, string Value)> Constants(Type holder) =>
        holder.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (holder, f.Name, (string)f.GetRawConstantValue()!));

    // The scenes, animators and saved data use these spellings, odd ones included; "correcting" one
    // breaks every contact, blend or lookup that uses it.
    [Theory]
    [InlineData(typeof(Tags), nameof(Tags.Player), "MainCharacter")]
    [InlineData(typeof(Tags), nameof(Tags.Prisoner), "Prisoner")]
    [InlineData(typeof(Tags), nameof(Tags.SingleCell), "SingleCell")]
    [InlineData(typeof(Tags), nameof(Tags.PublicCell), "PublicCell")]
    [InlineData(typeof(Tags), nameof(Tags.VictimRotateTrigger), "VictimRotateTrigger")]
    [InlineData(typeof(Tags), nameof(Tags.VictimTrigger), "VictimTrigger")]
    [InlineData(typeof(Tags), nameof(Tags.CopTableDropPoint), "CopTableDropPoint")]
    [InlineData(typeof(Tags), nameof(Tags.Money), "Money")]
    [InlineData(typeof(Tags), nameof(Tags.DropItem), "DropItem")]
    [InlineData(typeof(PhysicsLayers), nameof(PhysicsLayers.Interraction), "Interraction")]
    [InlineData(typeof(AnimatorNames), nameof(AnimatorNames.InputMagnitude), "Input_Magnitude")]
    [InlineData(typeof(AnimatorNames), nameof(AnimatorNames.Magnitude), "Magnitude")]
    [InlineData(typeof(AnimatorNames), nameof(AnimatorNames.Sitting), "Sitting")]
    [InlineData(typeof(AnimatorNames), nameof(AnimatorNames.Sitting_1), "Sitting_1")]
    [InlineData(typeof(AnimatorNames), nameof(AnimatorNames.IsSitIdle1), "IsSitIdle1")]
    [InlineData(typeof(TreeVariables), nameof(TreeVariables.BotDifficulty), "BotDifficulty")]
    [InlineData(typeof(ResourcePaths), nameof(ResourcePaths.RegularDrops), "DropsPrefabs/Regular/")]
    [InlineData(typeof(StateNames), nameof(StateNames.CoreGame), "CoreGameState")]
    public void A_name_keeps_the_spelling_the_game_relies_on(Type holder, string field, string spelled)
        => Assert.Equal(spelled, Constants(holder).Single(c => c.Field == field).Value);

    // Two names of one kind with the same text would make two kinds of object one (two tags) or two
    // triggers fire each other.
    [Fact]
    public void No_two_names_of_a_kind_share_a_text()
    {
        var clashes = Holders.SelectMany(h => Constants(h).GroupBy(c => c.Value).Where(g => g.Count() > 1)
            .Select(g => $"{h.Name}: {string.Join(", ", g.Select(c => c.Field))} are all \"{g.Key}\"")).ToList();
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    // The renderer packs SpriteNames.All; a sprite named but not listed would draw as the fallback square.
    [Fact]
    public void Every_sprite_name_is_in_the_list_the_renderer_packs_once()
    {
        var named = Constants(typeof(SpriteNames)).Select(c => c.Value).OrderBy(v => v, StringComparer.Ordinal);
        Assert.Equal(named, SpriteNames.All.OrderBy(v => v, StringComparer.Ordinal));
    }

    // Defined once and used by name: no source file of the game, the content or the desktop host writes a layer, an animator
    // name, a state, a tree variable or a resource path as a quoted literal, nor a tag where a tag is
    // set or compared (tags such as "Prisoner" are also plain object names). Comments may.
    [Fact]
    public void The_game_spells_no_name_outside_the_names_folder()
    {
        var values = Holders.Where(h => h != typeof(SpriteNames) && h != typeof(Tags)).SelectMany(Constants)
            .ToDictionary(c => c.Value, c => $"{c.Holder.Name}.{c.Field}");
        var tags = Constants(typeof(Tags)).ToDictionary(c => c.Value, c => $"Tags.{c.Field}");
        var root = RepoRoot();
        var found = new List<string>();
        foreach (var dir in new[] { "src/Stationhouse.Game", "src/Stationhouse.Desktop", "src/Stationhouse.Content" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel.Contains("/obj/") || rel.Contains("/bin/") || rel.StartsWith("src/Stationhouse.Game/Names/", StringComparison.Ordinal)) continue;
                int n = 0;
                foreach (var line in File.ReadLines(file))
                {
                    n++;
                    var code = line.TrimStart();
                    if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                    foreach (Match m in Literal().Matches(code))
                        if (values.TryGetValue(m.Groups[1].Value, out var name)) found.Add($"{rel}:{n}: \"{m.Groups[1].Value}\" is {name}");
                    foreach (Match m in TagLiteral().Matches(code))
                        if (tags.TryGetValue(m.Groups[1].Value, out var tag)) found.Add($"{rel}:{n}: \"{m.Groups[1].Value}\" is {tag}");
                }
            }
        }
        Assert.True(found.Count == 0, "Names spelled out instead of used by name:\n" + string.Join("\n", found));
    }

    [GeneratedRegex("(?<![@$\\w])\"([^\"\\\\]*)\"")]
    private static partial Regex Literal();

    [GeneratedRegex("(?:CompareTag\\(|WithTag\\(|\\bTag\\s*==?\\s*|colliderName\\s*=\\s*)\"([^\"\\\\]*)\"")]
    private static partial Regex TagLiteral();

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Stationhouse.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (Stationhouse.slnx) is not above " + AppContext.BaseDirectory);
    }
}
