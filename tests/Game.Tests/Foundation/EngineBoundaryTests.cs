using System.Numerics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Foundation;

/// <summary>
/// The engine knows nothing of the game: its assembly's type names, string literals and string constants
/// hold none of the game's layer, model or icon names, and a host starts from neutral answers that only the
/// game's set-up replaces.
/// </summary>
public sealed class EngineBoundaryTests : IDisposable
{
    public void Dispose() => GameHost.Current?.Shutdown(false);

    // everything the engine's metadata spells out: type names, string literals, string constants
    private static (List<string> types, List<string> strings) ReadEngine()
    {
        using var pe = new PEReader(File.OpenRead(typeof(GameHost).Assembly.Location));
        var md = pe.GetMetadataReader();
        var types = md.TypeDefinitions.Select(h => md.GetString(md.GetTypeDefinition(h).Name)).Where(n => !n.StartsWith('<')).ToList();
        var strings = new List<string>();
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = md.GetNextHandle(h)) strings.Add(md.GetUserString(h));
        foreach (var f in md.FieldDefinitions.Select(md.GetFieldDefinition))
        {
            var c = f.GetDefaultValue();
            if (c.IsNil) continue;
            var constant = md.GetConstant(c);
            if (constant.TypeCode == ConstantTypeCode.String && md.GetBlobReader(constant.Value).ReadConstant(ConstantTypeCode.String) is string s)
                strings.Add(s);
        }
        return (types, strings);
    }

    // the game's models: the board's, the bricks' and the settlers', by member and by mesh name
    private static IEnumerable<string> ModelNames()
    {
        foreach (var owner in new[] { typeof(BoardMeshes), typeof(BrickMeshes), typeof(SettlerLooks) })
        {
            foreach (var p in owner.GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => p.PropertyType == typeof(Mesh)))
            {
                yield return p.Name;
                yield return ((Mesh)p.GetValue(null)!).Name;
            }
            foreach (var m in owner.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.ReturnType == typeof(Mesh)))
            {
                yield return m.Name;
                var args = m.GetParameters().Select(a => a.ParameterType == typeof(bool) ? false : a.ParameterType == typeof(int) ? 1 : (object)new List<Vector2Int> { new(0, 0) });
                yield return ((Mesh)m.Invoke(null, args.ToArray())!).Name;
            }
        }
    }

    private static readonly char[] Separators = [' ', '\'', '"', '[', ']', '(', ')', ':', ',', ';', '.', '/', '{', '}', '=', '\n'];

    [Fact]
    public void The_engine_names_none_of_the_games_layers_models_or_icons()
    {
        var (types, strings) = ReadEngine();
        // every name is a whole key somewhere; the layer names are distinct identifiers besides, so none may stand as a word in a literal either
        var layers = GameLayers.Table.Where(n => n != Layers.DefaultName).ToHashSet(StringComparer.Ordinal);
        var names = layers.Concat(ModelNames()).Concat(GameIcons.Names).ToHashSet(StringComparer.OrdinalIgnoreCase);
        Assert.True(layers.Count > 15 && names.Count > 70, "the game's tables were read");

        var found = new List<string>();
        found.AddRange(types.Where(names.Contains).Select(t => "type " + t));
        foreach (var s in strings)
        {
            if (names.Contains(s.Trim())) found.Add($"literal \"{s}\"");
            else if (s.Split(Separators, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(layers.Contains) is { } word)
                found.Add($"\"{word}\" in the literal \"{s}\"");
        }
        Assert.Empty(found);
    }

    [Fact]
    public void A_host_starts_neutral_and_the_games_set_up_names_the_game_and_its_layers()
    {
        Log.ConsoleEnabled = false;
        GameHost.CreateHeadless();
        using var logs = new CapturingSink();
        Assert.Equal("", Application.Identifier);
        Assert.Equal(Application.HostPlatform, Application.Platform);
        Assert.Equal(-1, Layers.NameToLayer(GameLayers.HeldColor));

        GameSetup.Apply();
        GameSetup.Apply(); // again: nothing changes
        Assert.Equal(GameSetup.StoreIdentifier, Application.Identifier);
        Assert.Equal(GameSetup.ProductName, Application.ProductName);
        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        for (int i = 0; i < GameLayers.Table.Count; i++) Assert.Equal(GameLayers.Table[i], Layers.LayerToName(i));
        // the numbers the layers have always had, the cell and drag-plane layers after the others
        Assert.Equal((1, 16, 17, 18), (Layers.NameToLayer(GameLayers.HeldColor), Layers.NameToLayer(GameLayers.Hole), Layers.NameToLayer(GameLayers.Cell), Layers.NameToLayer(GameLayers.DragPlane)));
        // the board's matrix finds every layer it governs in place and names none of its own
        PuzzleLayers.Apply();
        Assert.Equal("", Layers.LayerToName(GameLayers.Table.Count));
        Assert.False(Layers.Collide(Layers.NameToLayer(GameLayers.Wall), Layers.NameToLayer(GameLayers.Wall)));
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning);

        GameHost.CreateHeadless();
        Assert.Equal(("", -1), (Application.Identifier, Layers.NameToLayer(GameLayers.Cell)));
    }

    [Fact]
    public void The_games_data_folder_follows_its_variable_else_the_users_application_data()
    {
        var before = Environment.GetEnvironmentVariable(GameSetup.DataDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(GameSetup.DataDirVariable, "  ");
            Assert.Equal(Application.UserDataFolder("Skelvane"), GameSetup.DataFolder());
            Assert.EndsWith(Path.DirectorySeparatorChar + "Skelvane", GameSetup.DataFolder());
            Environment.SetEnvironmentVariable(GameSetup.DataDirVariable, "some/where");
            Assert.Equal(Path.GetFullPath("some/where"), GameSetup.DataFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameSetup.DataDirVariable, before);
        }
    }
}
