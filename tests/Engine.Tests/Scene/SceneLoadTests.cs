/*
 * Tests how scene files in JSON become live objects: building, setting fields, resolving
 * references, waking, replacing the old scene and reporting errors. Each test gets a world from
 * one helper, which registers the component types and writes the shared scene files, and then
 * loads a scene either at once through the host or deferred through SceneManager and a step. The
 * order of lifecycle calls is read from the static Recorder.Events list, which the tests compare
 * as one joined string. The two Twin types exist so that a short type name can be ambiguous.
 */
using System.Numerics;

namespace Engine.Tests.SceneFixtures.A { public sealed class Twin : Component { } }
namespace Engine.Tests.SceneFixtures.B { public sealed class Twin : Component { } }

namespace Engine.Tests
{
    public enum Mood { Calm, Angry }

    /// <summary>
    /// Holds a member for each kind of value a scene file can set here: plain values, a property,
    /// an enum, a vector, an array, references to objects and components, an asset and a list of
    /// records.
    /// </summary>
    public sealed class Wired : Recorder
    {
        /// <summary>
        /// Filled by field name like a component, although it is a plain class. A reference inside
        /// it is resolved as well, and an unknown field is an error that gives the index in the
        /// list.
        /// </summary>
        public sealed class Entry { public string key = ""; public GameObject? gameObject; }

        public bool Flag;
        public int Count;
        public float Speed;
        public string Title { get; set; } = "";
        public Mood Mood;
        public Vector3 Offset;
        public int[] Numbers = Array.Empty<int>();
        public GameObject? Target;
        public Transform? TargetTransform;
        public Recorder? TargetRecorder;
        public TextAsset? Text;
        public List<Entry> data = new();
        /// <summary>
        /// Taken while OnAfterLoad runs, so it shows what was already in place by then. For the
        /// Start scene it reads "hello:Content:1": title set, reference resolved and one list entry
        /// present.
        /// </summary>
        public string SeenAtAfterLoad = "";

        protected internal override void OnAfterLoad()
        {
            SeenAtAfterLoad = $"{Title}:{Target?.Name}:{data.Count}";
            base.OnAfterLoad();
        }
    }

    [Collection("Engine")]
    public sealed class SceneLoadTests
    {
        /// <summary>
        /// The details matter to the tests: "count" differs in case from the field Count, Offset
        /// gives two numbers for a three-part vector, scale is one number, Content is inactive, and
        /// Boot refers to Later, which comes after it in the file.
        /// </summary>
        private const string Start = """
        { "objects": [
            { "name": "LoadingLayerTmp", "children": [ { "name": "Content", "active": false,
                 "components": [ { "type": "Recorder", "Label": "content", "RecordSteps": false } ] } ] },
            { "name": "Boot", "position": [1, 2, 3], "scale": 2,
              "components": [ { "type": "Engine.Tests.Wired", "Label": "boot", "RecordSteps": false,
                  "Flag": true, "count": 3, "Speed": 1.5, "Title": "hello", "Mood": "Angry", "Offset": [1, 2],
                  "Numbers": [4, 5], "Target": { "ref": "LoadingLayerTmp/Content" },
                  "TargetTransform": { "ref": "/LoadingLayerTmp" }, "TargetRecorder": { "ref": "Content" },
                  "Text": { "asset": "text/hello.txt" },
                  "data": [ { "key": "Title", "gameObject": { "ref": "Later" } } ] } ] },
            { "name": "Later", "components": [ { "type": "Recorder", "Label": "later", "RecordSteps": false } ] }
        ] }
        """;

        /// <summary>
        /// Gives a world ready to load Start or Next; the caller owns it and disposes it. No scene
        /// is loaded yet, so a test can still add objects or files first.
        /// </summary>
        private static TestWorld World()
        {
            var w = new TestWorld();
            // Scene files name components by type name, so this assembly's types have to be
            // registered before any load.
            ComponentTypes.Register(typeof(SceneLoadTests).Assembly);
            w.WriteScene("Start", Start);
            w.WriteScene("Next", """{ "objects": [ { "name": "Fresh", "components": [ { "type": "Recorder", "Label": "fresh", "RecordSteps": false } ] } ] }""");
            w.WriteContent("text/hello.txt", "héllo 世界");
            return w;
        }

        [Fact]
        public void A_scene_file_builds_objects_sets_fields_and_wakes_in_file_order()
        {
            using var w = World();
            w.Host.LoadFirstScene("Start");

            var boot = GameObject.Find("Boot")!;
            var wired = boot.GetComponent<Wired>()!;
            Assert.Equal(new Vector3(1, 2, 3), boot.transform.localPosition);
            // A single number for scale applies to all three axes.
            Assert.Equal(new Vector3(2), boot.transform.localScale);
            Assert.True(wired.Flag);
            Assert.Equal((3, 1.5f, "hello", Mood.Angry), (wired.Count, wired.Speed, wired.Title, wired.Mood));
            // The third number is missing from the file, and Z stays 0.
            Assert.Equal(new Vector3(1, 2, 0), wired.Offset);
            Assert.Equal(new[] { 4, 5 }, wired.Numbers);
            Assert.Equal("Content", wired.Target!.Name);                      // refs reach inactive objects
            Assert.Equal("LoadingLayerTmp", wired.TargetTransform!.name);
            // A reference to a component type is written as an object path; the component of that
            // type is then taken from the object found.
            Assert.Same(wired.Target.GetComponent<Recorder>(), wired.TargetRecorder);
            Assert.Equal("héllo 世界", wired.Text!.text);
            Assert.Equal("Later", wired.data.Single().gameObject!.Name);     // forward reference inside a plain record
            Assert.Equal("hello:Content:1", wired.SeenAtAfterLoad);
            Assert.Equal("Start", SceneManager.ActiveSceneName);
            // every OnAfterLoad first, then Awake/OnEnable in file order; the inactive object waits
            Assert.Equal("content.OnAfterLoad boot.OnAfterLoad later.OnAfterLoad boot.Awake boot.OnEnable later.Awake later.OnEnable",
                string.Join(" ", Recorder.Events));
        }

        [Fact]
        public void Loading_a_scene_replaces_it_at_the_end_of_the_frame_and_keeps_persistent_objects()
        {
            using var w = World();
            w.Host.LoadFirstScene("Start");
            var keeper = new GameObject("Keeper");
            keeper.AddComponent<Recorder>().RecordSteps = false;
            GameObject.DontDestroyOnLoad(keeper);
            var loaded = new List<string>();
            SceneManager.SceneLoaded += loaded.Add;
            // Drops the events of loading Start and adding Keeper, so that the list compared below
            // begins with the stepped frame.
            Recorder.Events.Clear();

            // Only asks for the load. The frame in Step runs on the old scene first, which is why
            // boot.Start is recorded before fresh.OnAfterLoad.
            SceneManager.LoadScene("Next");
            Assert.NotNull(GameObject.Find("Boot"));                           // not yet
            w.Step();

            Assert.Null(GameObject.Find("Boot"));
            Assert.NotNull(GameObject.Find("Fresh"));
            Assert.Same(keeper, GameObject.Find("Keeper"));
            Assert.Equal(new[] { "Next" }, loaded);
            Assert.Equal("Next", SceneManager.ActiveSceneName);
            Assert.Equal(
                // the new scene is built (and its data applied) before the old one goes, so a broken file keeps the old scene
                "boot.Start later.Start Keeper.Start fresh.OnAfterLoad boot.OnDisable boot.OnDestroy later.OnDisable later.OnDestroy fresh.Awake fresh.OnEnable",
                string.Join(" ", Recorder.Events));
            // Keeper was in the world before the new scene was built, so it comes ahead of Fresh.
            Assert.Equal(new[] { "Keeper", "Fresh" }, w.Host.Roots.Select(r => r.Name));
        }

        [Theory]
        [InlineData("""{ "objects": [ { "name": "Boot", "components": [ { "type": "NoSuchThing" } ] } ] }""",
            "unknown component type \"NoSuchThing\"")]
        [InlineData("""{ "objects": [ { "name": "Boot", "components": [ { "type": "Recorder", "Nope": 1 } ] } ] }""",
            "component \"Recorder\" has no field \"Nope\"")]
        [InlineData("""{ "objects": [ { "name": "Boot", "components": [ { "type": "Wired", "Count": "three" } ] } ] }""",
            "field \"Wired.Count\": expected a number")]
        [InlineData("""{ "objects": [ { "name": "Boot", "components": [ { "type": "Wired", "Target": { "ref": "Missing/Path" } } ] } ] }""",
            "field \"Wired.Target\": no object at \"Missing/Path\"")]
        [InlineData("""{ "objects": [ { "name": "Boot", "components": [ { "type": "Wired", "Text": { "asset": "none.txt" } } ] } ] }""",
            "field \"Wired.Text\": asset \"none.txt\" not found")]
        [InlineData("""{ "objects": [ { "name": "Boot", "components": [ { "type": "Wired", "data": [ { "key": "k", "bad": 1 } ] } ] } ] }""",
            "field \"Wired.data\": [0]: Entry has no field \"bad\"")]
        [InlineData("""{ "objects": [ { "name": "Boot", "components": [ { "type": "Twin" } ] } ] }""",
            "component type \"Twin\" is ambiguous: Engine.Tests.SceneFixtures.A.Twin, Engine.Tests.SceneFixtures.B.Twin")]
        [InlineData("""{ "objects": [ { "name": "Boot", "colour": 1 } ] }""",
            "unknown object field \"colour\"")]
        public void Scene_errors_name_the_scene_the_object_and_the_type_or_field(string json, string detail)
        {
            using var w = World();
            // Puts the row's objects under a parent named Ui, so that the error has to give a
            // nested path. The slice runs from the second opening brace, the first object, up to
            // the last closing bracket, which ends the objects array. A row holding { "name":
            // "Boot", "colour": 1 } thus becomes the children list of Ui, and its path is Ui/Boot.
            w.WriteScene("Broken", """{ "objects": [ { "name": "Ui", "children": [ """ + json[json.IndexOf('{', 1)..json.LastIndexOf(']')] + " ] } ] }");
            var e = Assert.Throws<SceneLoadException>(() => w.Host.LoadFirstScene("Broken"));
            // Only the start is compared, so the message may go on after the detail.
            Assert.StartsWith($"scene \"Broken\", object \"Ui/Boot\": {detail}", e.Message);
            Assert.Empty(w.Host.Roots);                                          // nothing half-built stays
            // A load may fail before or after the data hooks run, so OnAfterLoad is tolerated; an
            // Awake or OnEnable would mean that part of a broken scene came to life.
            Assert.DoesNotContain(Recorder.Events, x => !x.EndsWith("OnAfterLoad"));
        }

        [Theory]
        [InlineData("Twin", "A/Twin")]              // the first in file order, however deep
        [InlineData("/Twin", "Twin")]               // a leading slash: roots only
        [InlineData("Twin/Leaf", "Twin/Leaf")]      // the first Twin holds no Leaf: the next one that does
        [InlineData("A/Twin", "A/Twin")]
        [InlineData("Keeper", "Keeper")]            // not in the scene: an object already in the world
        public void A_reference_finds_the_first_object_on_its_path_in_file_order(string path, string expected)
        {
            using var w = World();
            // Exists before the load, and the scene has no object of this name, so the last row
            // can only succeed by falling back to the world.
            var keeper = new GameObject("Keeper");
            GameObject.DontDestroyOnLoad(keeper);
            // A's child Twin stands before the root Twin in the file. The bare name therefore
            // gives A/Twin, while Twin/Leaf has to pass over that one and go on to the root Twin.
            w.WriteScene("Names", """
            { "objects": [
                { "name": "Boot", "components": [ { "type": "Wired", "Target": { "ref": "PATH" } } ] },
                { "name": "A", "children": [ { "name": "Twin" } ] },
                { "name": "Twin", "children": [ { "name": "Leaf" } ] }
            ] }
            """.Replace("PATH", path));
            w.Host.LoadFirstScene("Names");
            var target = GameObject.Find("Boot")!.GetComponent<Wired>()!.Target!;
            var names = new List<string>();
            for (var t = target.transform; t != null; t = t.Parent) names.Insert(0, t.name);
            Assert.Equal(expected, string.Join("/", names));
        }

        [Theory]
        [InlineData("""{ "objects": [ { "name": "Boot" } ], "objects": [ { "name": "Other" } ] }""", "objects")]
        [InlineData("""{ "objects": [ { "name": "Boot", "components": [ { "type": "Wired", "Count": 1, "Count": 2 } ] } ] }""", "Count")]
        [InlineData("""{ "objects": [ { "name": "Boot", "name": "Again" } ] }""", "name")]
        public void A_key_given_twice_in_one_object_is_an_error_naming_the_scene_and_the_key(string json, string key)
        {
            using var w = World();
            w.WriteScene("Twice", json);
            var e = Assert.Throws<SceneLoadException>(() => w.Host.LoadFirstScene("Twice"));
            // The prefix has the scene name but no object path, unlike errors in an object's
            // fields; the repeated key is named in the rest of the message.
            Assert.StartsWith("scene \"Twice\": ", e.Message);
            Assert.Contains($"'{key}'", e.Message);
            Assert.Empty(w.Host.Roots);
        }

        [Fact]
        public void A_full_name_picks_one_of_two_short_names_and_a_missing_scene_is_named()
        {
            using var w = World();
            // The short name Twin would be refused as ambiguous; the namespace makes it unique.
            w.WriteScene("Twins", """{ "objects": [ { "name": "T", "components": [ { "type": "Engine.Tests.SceneFixtures.B.Twin" } ] } ] }""");
            w.Host.LoadFirstScene("Twins");
            Assert.NotNull(GameObject.Find("T")!.GetComponent<SceneFixtures.B.Twin>());

            var e = Assert.Throws<SceneLoadException>(() => w.Host.LoadFirstScene("Nowhere"));
            Assert.StartsWith("scene \"Nowhere\": no scene file", e.Message);
            Assert.NotNull(GameObject.Find("T"));                                // the old scene is kept on failure
        }

        [Fact]
        public void A_failing_deferred_load_is_logged_and_the_frame_goes_on()
        {
            using var w = World();
            w.Host.LoadFirstScene("Next");
            // A missing file does not throw here, because the file is looked for when the step
            // carries out the load. The error then goes to the log at Exception level, and the
            // current scene stays.
            SceneManager.LoadScene("Nowhere");
            w.Step();
            Assert.True(w.Log.Contains("scene \"Nowhere\": no scene file", LogLevel.Exception));
            Assert.NotNull(GameObject.Find("Fresh"));
        }
    }
}
