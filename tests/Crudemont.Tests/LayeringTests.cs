/*
 * Guards the dependency rules between the assemblies in two ways. One test loads the compiled
 * assemblies that lie beside the tests and inspects their references; the other searches the
 * engine's source text for the game's name.
 */
using System.Reflection;

namespace Crudemont.Tests;

/// <summary>
/// The engine core, the framework and the game see no drawing library; only the executable does. The engine and
/// its backend serve any game: the game's name comes to them from the executable.
/// </summary>
public sealed class LayeringTests
{
    private static readonly string[] Framework =
    [
        "Plumo.Utils", "Plumo.SaveSystem", "Plumo.Bank", "Plumo.Upgrades", "Plumo.Levels",
        "Plumo.Tutorials", "Plumo.Inputs", "Plumo.Characters", "Plumo.KPI",
    ];

    public static TheoryData<string> LayeredAssemblies() => new(["Derrick", "Plumo.Crudemont", .. Framework]);

    [Theory]
    [MemberData(nameof(LayeredAssemblies))]
    public void Only_the_executable_knows_the_drawing_library(string name)
    {
        var references = References(name);

        Assert.DoesNotContain("Raylib-cs", references);
        Assert.DoesNotContain("Derrick.Raylib", references);
        Assert.DoesNotContain("Crudemont", references);
        // The engine core is held to a stricter rule: it may reference only assemblies whose names
        // start with "System".
        if (name == "Derrick")
        {
            Assert.All(references, reference => Assert.True(reference.StartsWith("System", StringComparison.Ordinal), $"Derrick uses {reference}"));
        }
        // The game builds on the framework, so a reference the other way would close a circle.
        if (Framework.Contains(name))
        {
            Assert.DoesNotContain("Plumo.Crudemont", references);
        }
    }

    [Theory]
    [InlineData("Derrick")]
    [InlineData("Derrick.Raylib")]
    public void The_engine_and_its_backend_never_name_the_game(string project)
    {
        var files = SourceTree.SourceFiles(project).ToList();

        // Without this, a wrong project name would give an empty list and the loop would pass
        // unchecked.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            string[] lines = File.ReadAllLines(file);
            // Comments and strings count too, in any casing. FindIndex gives -1 when nothing
            // matches, so a negative index is the pass, and the message adds 1 to a real one.
            int line = Array.FindIndex(lines, text => text.Contains("Crudemont", StringComparison.OrdinalIgnoreCase));
            Assert.True(line < 0, $"{Path.GetRelativePath(SourceTree.Root, file)}:{line + 1} names the game: {(line < 0 ? "" : lines[line].Trim())}");
        }
    }

    private static List<string> References(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        Assert.True(File.Exists(path), $"{path} is not beside the tests");
        // Lists direct references only, which is why each layer is loaded and checked by itself.
        return Assembly.LoadFrom(path).GetReferencedAssemblies().Select(reference => reference.Name!).ToList();
    }
}
