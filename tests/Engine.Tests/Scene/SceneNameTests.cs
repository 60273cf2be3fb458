namespace Engine.Tests;

/// <summary>A scene name is a name: one that could reach a file outside the content's scenes/ is refused.</summary>
[Collection("Engine")]
public sealed class SceneNameTests
{
    [Theory]
    [InlineData("../Outside")]
    [InlineData("sub/Outside")]
    [InlineData("sub\\Outside")]
    [InlineData("..")]
    [InlineData("/tmp/Outside")]
    public void A_name_with_a_path_in_it_is_refused_from_the_command_line_and_from_scripts(string name)
    {
        using var w = new TestWorld();
        // Files such names could reach if they were joined to the scenes folder.
        const string json = """{ "objects": [ { "name": "Escaped" } ] }""";
        w.WriteContent("Outside.json", json);
        w.WriteContent("scenes/sub/Outside.json", json);

        var first = Assert.Throws<SceneLoadException>(() => w.Host.LoadFirstScene(name));
        var scripted = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene(name));
        w.Step();

        foreach (var e in new[] { first, scripted })
            Assert.Equal($"scene \"{name}\": a scene name may not hold \"/\", \"\\\" or \"..\"", e.Message);
        Assert.Null(GameObject.Find("Escaped"));
    }

    [Fact]
    public void A_plain_name_still_loads()
    {
        using var w = new TestWorld();
        w.WriteScene("Start.v2", """{ "objects": [ { "name": "Here" } ] }""");
        w.Host.LoadFirstScene("Start.v2");
        Assert.NotNull(GameObject.Find("Here"));
    }
}
