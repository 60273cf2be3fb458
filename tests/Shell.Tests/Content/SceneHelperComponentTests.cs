/*
 * Loads small JSON scenes through a ContentWorld and checks what the helper components hold
 * afterwards. Each test writes any content files first, loads a scene that names them, then finds
 * the objects by path and reads their components. One test expects the load itself to fail.
 */
using Engine;

namespace Shell.Tests.Content;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because
/// GameObject.Find is static and looks across shared engine state.
/// </summary>
[Collection("Engine")]
public sealed class SceneHelperComponentTests : IDisposable
{
    private readonly ContentWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_reference_table_is_built_from_the_scene_and_the_first_entry_of_a_key_wins()
    {
        _world.LoadScene("Refs", """
            { "objects": [ { "name": "Panel", "children": [ { "name": "Title" }, { "name": "Ok" } ],
              "components": [ { "type": "ReferenceCollector", "data": [
                { "key": "title", "gameObject": { "ref": "Panel/Title" } },
                { "key": "ok", "gameObject": { "ref": "Panel/Ok" } },
                { "key": "title", "gameObject": { "ref": "Panel/Ok" } },
                { "key": "empty" } ] } ] } ] }
            """);
        var panel = GameObject.Find("Panel")!;
        var refs = panel.GetComponent<ReferenceCollector>()!;

        // Four entries give three keys: the second "title" is dropped, while "empty" is kept with
        // no object. Get therefore returns null both for a key without an object and for a key
        // that does not exist.
        Assert.Equal(3, refs.Count);
        Assert.Same(GameObject.Find("Panel/Title"), refs.Get("title"));
        Assert.Same(GameObject.Find("Panel/Ok"), refs.Get("ok"));
        Assert.Null(refs.Get("empty"));
        Assert.Null(refs.Get("missing"));

        // Edits belong to the scene, not to the running client.
        refs.Add("new", panel);
        refs.Remove("title");
        refs.Clear();
        refs.Sort();
        Assert.Equal(3, refs.Count);
        // The serialized list still has all four entries, the duplicate included, because it is
        // separate from the table that Count and Get use.
        Assert.Equal(4, refs.data.Count);

        // A copy builds its own table from its own (copied) entries.
        var copy = GameObject.Instantiate(panel).GetComponent<ReferenceCollector>()!;
        Assert.Equal(3, copy.Count);
        Assert.NotNull(copy.Get("ok"));
    }

    [Fact]
    public void A_reference_entry_without_a_key_fails_the_load()
    {
        // The index in the message counts from zero: the entry with key "a" is 0, so the one
        // holding just a gameObject is 1.
        var e = Assert.Throws<SceneLoadException>(() => _world.LoadScene("BadRefs", """
            { "objects": [ { "name": "Panel", "components": [ { "type": "ReferenceCollector",
              "data": [ { "key": "a" }, { "gameObject": { "ref": "Panel" } } ] } ] } ] }
            """));
        Assert.Contains("data entry 1 has no key", e.Message);
    }

    [Fact]
    public void The_asset_holders_carry_what_the_scene_names()
    {
        // The files have to exist before LoadScene, and their relative paths are the same strings
        // the scene gives under "asset".
        _world.WriteContent("texts/intro.txt", "第一章\nThe tower");
        _world.WriteContent("fonts/ui.ttf", "not really a font");
        _world.WriteContent("rt/minimap.json", """{ "width": 512, "height": 128 }""");
        _world.LoadScene("Assets", """
            { "objects": [ { "name": "Holder", "components": [
              { "type": "TextAssetComponent", "TextAsset": { "asset": "texts/intro.txt" } },
              { "type": "FontAssetComponent", "FontAsset": { "asset": "fonts/ui.ttf" } },
              { "type": "RenderTextureAssetComponent", "RenderTextureAsset": { "asset": "rt/minimap.json" } },
              { "type": "ZeqSimDebug" } ] } ] }
            """);
        var holder = GameObject.Find("Holder")!;

        Assert.Equal("第一章\nThe tower", holder.GetComponent<TextAssetComponent>()!.TextAsset!.text);
        // The font file holds plain text, so the load must get by without parsing it, and the path
        // is what can be checked.
        Assert.Equal("fonts/ui.ttf", holder.GetComponent<FontAssetComponent>()!.FontAsset!.Path);
        var rt = holder.GetComponent<RenderTextureAssetComponent>()!.RenderTextureAsset!;
        Assert.Equal((512, 128), (rt.width, rt.height));
        // This component has no data in the scene; finding it shows that its type name resolves to
        // a component.
        Assert.NotNull(holder.GetComponent<ZeqSimDebug>());
    }
}
