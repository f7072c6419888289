using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using OrvoWorks.Automation;
using OrvoWorks.Platform.Gameplay;

namespace Desktop.Tests;

/// <summary>
/// What plays the game without a person (the scripted rider, the bots, the placeholder duties)
/// lives in its own assembly for tests, benchmarks and tools: the game and the executable a
/// player gets carry none of it.
/// </summary>
public sealed class AutomationBoundaryTests
{
    private static readonly Assembly Automation = typeof(ScriptedRider).Assembly;
    private static readonly string AutomationNamespace = typeof(ScriptedRider).Namespace!;

    [Fact]
    public void The_game_assembly_defines_no_automation_type()
    {
        var game = typeof(BikeController).Assembly;
        var automationTypes = Automation.GetTypes()
            .Where(t => !t.IsNested && t.Namespace == AutomationNamespace)
            .Select(t => t.Name)
            .ToHashSet();
        Assert.Contains(nameof(ShiftBot), automationTypes);

        var inGame = game.GetTypes()
            .Where(t => !t.IsNested && (t.Namespace == AutomationNamespace || automationTypes.Contains(t.Name)))
            .Select(t => t.FullName);
        Assert.Empty(inGame);
    }

    [Fact]
    public void The_executable_neither_references_nor_ships_the_automation()
    {
        var exe = GameExecutable.AssemblyPath;
        var automation = Automation.GetName().Name!;
        using (var pe = new PEReader(File.OpenRead(exe)))
        {
            var metadata = pe.GetMetadataReader();
            var references = metadata.AssemblyReferences.Select(h => metadata.GetString(metadata.GetAssemblyReference(h).Name)).ToList();
            Assert.Contains("Game", references);
            Assert.DoesNotContain(automation, references);
        }
        // The compiler drops a project reference no code uses; the dependency list keeps it, and
        // the published package is made from that list.
        var deps = File.ReadAllText(Path.ChangeExtension(exe, ".deps.json"));
        Assert.Contains("\"Game/", deps);
        Assert.DoesNotContain(automation, deps);
    }
}
