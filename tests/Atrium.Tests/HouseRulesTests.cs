/*
 * Tests the layering rules of the solution: which namespaces and packages may be used from which
 * source folders. HouseRules.Breaches takes a root folder and returns printable lines, so the same
 * call serves the real checkout and a small made-up tree. One test runs it over the checkout and
 * expects nothing, and a theory runs it over the made-up tree to see a rule fire or stay quiet. A
 * third test asks the built assemblies themselves which references they carry.
 */
using Atrium.Engine.Core;
using Atrium.Scenes;

namespace Atrium.Tests;

public sealed class HouseRulesTests
{
    /// <summary>The checkout the tests were built from: the folder above them that holds the solution.</summary>
    private static string Checkout()
    {
        // Climbs from the folder of the test binaries. Parent is null at the root of the drive,
        // which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Atrium.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Atrium.sln above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void The_sources_keep_the_house_rules()
    {
        var breaches = HouseRules.Breaches(Checkout());
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }

    [Fact]
    public void Neither_the_engine_nor_the_system_is_built_against_Raylib()
    {
        // The assemblies are found through a type each one holds, so moving Scene or BuildingScene
        // elsewhere changes what is tested. The compiler records only references the code uses; a
        // package that is merely listed in a project is covered by the csproj row below.
        foreach (var assembly in new[] { typeof(Scene).Assembly, typeof(BuildingScene).Assembly })
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), r => r.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// A row is a path, its content and the start of the one breach expected, or an empty string
    /// for none. The number after the path counts lines from 1: the door field stands on the fourth
    /// line, hence ":4:". The row with BuildingModel holds lookalikes that must not count: a longer
    /// namespace with the same beginning, a comment, a string and a member named Building.
    /// </summary>
    [Theory]
    [InlineData("src/Atrium/Generation/Floor.cs", "using Atrium.Building;\nnamespace Atrium.Generation;\nclass Floor { }",
        "src/Atrium/Generation/Floor.cs:1: uses Atrium.Building, but generation")]
    [InlineData("src/Atrium/Generation/Floor.cs", "namespace Atrium.Generation;\nclass Floor\n{\n    Building.DoorAnim? door;\n}",
        "src/Atrium/Generation/Floor.cs:4: uses Atrium.Building.DoorAnim")]
    [InlineData("src/Atrium/Generation/Floor.cs", "namespace Atrium.Generation;\nclass Floor { global::Atrium.Building.DoorAnim? door; }",
        "src/Atrium/Generation/Floor.cs:2: uses Atrium.Building")]
    [InlineData("src/Atrium/Generation/Floor.cs",
        "using Atrium.BuildingModel;\nnamespace Atrium.Generation;\n// not Atrium.Building.DoorAnim\nclass Floor { string s = \"Atrium.Building\"; Floor? Building; object? R => Building?.Building; }", "")]
    [InlineData("src/Atrium/Usings.cs", "global using Atrium.Building;", "src/Atrium/Usings.cs:1: uses Atrium.Building, but generation")]
    [InlineData("src/Atrium/BuildingModel/Plan.cs", "using Atrium.Engine.Core;\nnamespace Atrium.BuildingModel;",
        "src/Atrium/BuildingModel/Plan.cs:1: uses Atrium.Engine.Core, but the building model")]
    [InlineData("src/Atrium/BuildingModel/Plan.cs", "namespace Atrium.BuildingModel;\nclass Plan { Engine.Core.Scene? s; }",
        "src/Atrium/BuildingModel/Plan.cs:2: uses Atrium.Engine.Core")]
    [InlineData("src/Atrium/Views/Draw.cs", "using Raylib_cs;\nnamespace Atrium.Views;", "src/Atrium/Views/Draw.cs:1: uses Raylib_cs, but only the desktop")]
    [InlineData("src/Atrium.Engine/Core/Draw.cs", "namespace Atrium.Engine.Core;\nclass Draw { void F() => Raylib_cs.Raylib.EndDrawing(); }",
        "src/Atrium.Engine/Core/Draw.cs:2: uses Raylib_cs.Raylib.EndDrawing")]
    [InlineData("src/Atrium.Engine/Atrium.Engine.csproj", "<Project><ItemGroup><PackageReference Include=\"Raylib-cs\" /></ItemGroup></Project>",
        "src/Atrium.Engine/Atrium.Engine.csproj: references the Raylib-cs package")]
    [InlineData("src/Atrium.Desktop/Draw.cs", "using Raylib_cs;\nusing Atrium.Building;\nnamespace Atrium.Desktop;", "")]
    public void A_breach_is_reported_with_its_file_and_line_and_the_rule_it_breaks(string path, string content, string expected)
    {
        string root = TestRunners.NewFolder();
        void Write(string file, string text)
        {
            string full = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // The rows refer to these two types, some by shortened names such as Building.DoorAnim, so
        // both are declared in the tree first. They must keep the rules themselves, since the
        // quiet rows expect no breach in the whole tree.
        Write("src/Atrium/Building/DoorAnim.cs", "namespace Atrium.Building;\npublic sealed class DoorAnim { }");
        Write("src/Atrium.Engine/Core/Scene.cs", "namespace Atrium.Engine.Core;\npublic sealed class Scene { }");
        Write(path, content);

        var breaches = HouseRules.Breaches(root);
        if (expected == "") Assert.True(breaches.Count == 0, string.Join("\n", breaches));
        else Assert.StartsWith(expected, Assert.Single(breaches));
    }
}
