/*
 * Loads deliberately broken content and compares the errors with exact text. Each test gets its
 * own temporary folder, whose manifest lists one scene, "s"; most tests overwrite that scene file
 * and load it through SceneManager, which gathers the faults in a ContentException. Probe and
 * Objects wrap a fragment into a complete scene, so the JSON paths in the expected messages follow
 * from their shape. The content database and the game definition are static, so the constructor
 * initialises the first again and a test that changes the second must restore it.
 */
namespace Engine.Tests.Content;

/// <summary>Bad content files, each with the message it must give: the file, the JSON path and what is wrong.</summary>
public class BadContentTests : IDisposable
{
    /// <summary>
    /// Crate and level are sound. The others each hold a fault: a and b include each other, self
    /// includes itself, misspelt has a wrong field, unknown a wrong type, and refers points at a
    /// scene object from an asset. Initialize accepts the folder all the same; these faults come
    /// out when a scene names the file.
    /// </summary>
    private readonly TempContent m_content = new(
        ("manifest.json", """{ "scenes": [ "scenes/s.json" ] }"""),
        ("templates/crate.json", """{ "name": "Crate", "components": [ { "type": "BoxCollider" } ], "children": [ { "name": "Lid" } ] }"""),
        ("templates/a.json", """{ "children": [ { "template": "templates/b.json" } ] }"""),
        ("templates/b.json", """{ "children": [ { "template": "templates/a.json" } ] }"""),
        ("templates/self.json", """{ "name": "Self", "children": [ { "template": "templates/self.json" } ] }"""),
        ("assets/level.json", """{ "type": "ProbeLevel", "Id": 1 }"""),
        ("assets/misspelt.json", """{ "type": "ProbeSettings", "Dely": 2 }"""),
        ("assets/unknown.json", """{ "type": "GameSetings" }"""),
        ("assets/refers.json", """{ "type": "ProbeLevel", "Prefab": { "ref": "Crate" } }"""),
        ("scenes/s.json", "{ \"objects\": [] }"));

    /// <summary>
    /// xUnit makes a new instance for each case, and the field initialiser has written the files by
    /// the time this runs, so Initialize finds a complete folder.
    /// </summary>
    public BadContentTests()
    {
        Runtime.Create(1);
        ContentDatabase.Initialize(m_content.Root);
    }

    public void Dispose() => m_content.Dispose();

    /// <summary>
    /// In a $$ raw string single braces are literal and doubled ones insert a value.
    /// Probe("\"Count\": 1.5") gives one object with one component, so its fault is at
    /// $.objects[0].components[0].Count.
    /// </summary>
    private static string Probe(string fields) => $$"""{ "objects": [ { "name": "A", "components": [ { "type": "ProbeComponent", {{fields}} } ] } ] }""";

    /// <summary>
    /// Takes one or more objects separated by commas; the second of them is then $.objects[1] in
    /// the messages.
    /// </summary>
    private static string Objects(string objects) => $$"""{ "objects": [ {{objects}} ] }""";

    /// <summary>
    /// The start of messages that blame the scene itself. Rows where the fault lies in a template
    /// or an asset spell out that file instead.
    /// </summary>
    private const string S = "scenes/s.json: ";

    /// <summary>
    /// Each row pairs a scene's text with one complete error line. Columns count from 1: in the
    /// first row character 33 is the second '}', met while the array is still open, and the
    /// trailing comma at 29 is not what is reported. The range rows go past the type's limit:
    /// 3000000000 is above 2147483647, and 1e39 is above the float limit of about 3.4e38. The last
    /// two rows load the same scene, because a broken template gives one error in its own file and
    /// another where the scene uses it.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // malformed JSON
        { "{ \"objects\": [ { \"name\": \"A\", } }", S + "malformed JSON at line 1, column 33: '}' is invalid without a matching open." },
        { Objects("""{ "name": "A" "tag": "B" }"""), S + "malformed JSON at line 1, column 30: '\"' is invalid after a value. Expected either ',', '}', or ']'." },
        // the shape of a scene and its objects
        { """{ "objects": [], "lights": [] }""", S + "$.lights: unknown key 'lights' (a scene file has only \"objects\")" },
        { Objects("""{ "name": "A", "positon": [0, 0, 0] }"""), S + "$.objects[0].positon: unknown key 'positon' (did you mean 'position'?)" },
        { Objects("""{ "name": "A", "scale": "big" }"""), S + "$.objects[0].scale: expected [x, y, z] or one number, got the string \"big\"" },
        { Objects("""{ "name": "A", "position": [0, "up", 0] }"""), S + "$.objects[0].position[1]: expected a number, got the string \"up\"" },
        { Objects("""{ "name": "A", "overrides": {} }"""), S + "$.objects[0].overrides: \"overrides\" needs a \"template\": it changes objects inside a template instance" },
        { """{ "type": "ProbeLevel" }""", S + "$: this is an asset file (it has \"type\"), not a scene file" },
        // component types and fields
        { Objects("""{ "name": "A", "components": [ { "type": "BoxColider" } ] }"""), S + "$.objects[0].components[0].type: unknown component type 'BoxColider' (did you mean 'BoxCollider'?)" },
        { Objects("""{ "name": "A", "components": [ { "size": [1, 1, 1] } ] }"""), S + "$.objects[0].components[0]: a component needs \"type\": the name of its class" },
        { Objects("""{ "name": "A", "components": [ { "type": "BoxCollider", "sise": [1, 1, 1] } ] }"""), S + "$.objects[0].components[0].sise: unknown field 'sise' on BoxCollider (did you mean 'size'?)" },
        { Probe("\"NotAuthored\": 1"), S + "$.objects[0].components[0].NotAuthored: unknown field 'NotAuthored' on ProbeComponent (its fields: Count, Big, Speed, Precise, Flag, Label, Kind, Tint, Tint2, Size2, Offset, Box4, Turn, Numbers, Words, Items, Single, Maybe, m_secret, Table, Other, OtherTransform, OtherProbe, OtherBox, AnyCollider, Prefab, PrefabProbe, Settings, Levels, Targets)" },
        { Probe("\"Table\": {}"), S + "$.objects[0].components[0].Table: a field of type Dictionary<String, Int32> cannot be set from content" },
        // values of the wrong type
        { Objects("""{ "name": "A", "components": [ { "type": "BoxCollider", "isTrigger": 1 } ] }"""), S + "$.objects[0].components[0].isTrigger: expected true or false, got the number 1" },
        { Probe("\"Count\": 1.5"), S + "$.objects[0].components[0].Count: expected a whole number, got the number 1.5" },
        { Probe("\"Count\": 3000000000"), S + "$.objects[0].components[0].Count: 3000000000 is out of range for Int32" },
        { Probe("\"Speed\": 1e999"), S + "$.objects[0].components[0].Speed: 1e999 is out of range for Single" },
        { Probe("\"Offset\": [0, 1e39, 0]"), S + "$.objects[0].components[0].Offset[1]: 1e39 is out of range for Single" },
        { Probe("\"Label\": 4"), S + "$.objects[0].components[0].Label: expected a string, got the number 4" },
        { Probe("\"Kind\": \"Huge\""), S + "$.objects[0].components[0].Kind: 'Huge' is not a ProbeKind (one of: None, Small, Large)" },
        { Probe("\"Kind\": \"Lage\""), S + "$.objects[0].components[0].Kind: 'Lage' is not a ProbeKind (did you mean 'Large'?)" },
        { Probe("\"Kind\": 3"), S + "$.objects[0].components[0].Kind: 3 is not a value of ProbeKind (one of: None, Small, Large)" },
        { Probe("\"Tint\": \"#12345\""), S + "$.objects[0].components[0].Tint: expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] with channels 0 to 1, got the string \"#12345\"" },
        { Probe("\"Offset\": [1, 2]"), S + "$.objects[0].components[0].Offset: expected [x, y, z], got a list of 2" },
        { Probe("\"Numbers\": [1, \"two\"]"), S + "$.objects[0].components[0].Numbers[1]: expected a whole number, got the string \"two\"" },
        { Probe("\"Items\": [ { \"Levle\": 1 } ]"), S + "$.objects[0].components[0].Items[0].Levle: unknown field 'Levle' on ProbeItem (did you mean 'Level'?)" },
        { Probe("\"Single\": 3"), S + "$.objects[0].components[0].Single: expected a ProbeItem { field: value, ... }, got the number 3" },
        // references
        { Probe("\"Other\": \"A\""), S + "$.objects[0].components[0].Other: expected a reference { \"ref\": \"Object/Path\" } or { \"template\": \"templates/file.json\" }, got the string \"A\"" },
        { Probe("\"Other\": { \"ref\": \"Nowhere\" }"), S + "$.objects[0].components[0].Other.ref: no object 'Nowhere' in scenes/s.json: nothing named 'Nowhere' under the file's root objects" },
        { Probe("\"Other\": { \"ref\": \"A/Lid\" }"), S + "$.objects[0].components[0].Other.ref: no object 'A/Lid' in scenes/s.json: nothing named 'Lid' under 'A'" },
        { Probe("\"OtherBox\": { \"ref\": \"A\" }"), S + "$.objects[0].components[0].OtherBox.ref: 'A' has no BoxCollider" },
        { Probe("\"OtherBox\": { \"ref\": \"A#SphereCollider\" }"), S + "$.objects[0].components[0].OtherBox.ref: a SphereCollider does not go in a field of type BoxCollider" },
        { Probe("\"Other\": { \"asset\": \"assets/level.json\" }"), S + "$.objects[0].components[0].Other.asset: an asset cannot go in a field of type GameObject" },
        { Objects("""{ "name": "A" }, { "name": "A", "components": [ { "type": "ProbeComponent", "Other": { "ref": "A" } } ] }"""), S + "$.objects[1].components[0].Other.ref: 'A' is ambiguous: 2 objects named 'A' under the file's root objects" },
        { Probe("\"Prefab\": { \"template\": \"templates/none.json\" }"), S + "$.objects[0].components[0].Prefab.template: no content file 'templates/none.json'" },
        { Probe("\"Prefab\": { \"template\": \"../secrets.json\" }"), S + "$.objects[0].components[0].Prefab.template: '../secrets.json' is not a content path: write it relative to the content folder, as 'folder/file.json'" },
        { Probe("\"PrefabProbe\": { \"template\": \"templates/crate.json\" }"), S + "$.objects[0].components[0].PrefabProbe.template: 'templates/crate.json' has no ProbeComponent" },
        { Probe("\"Settings\": \"assets/none.json\""), S + "$.objects[0].components[0].Settings: no content file 'assets/none.json'" },
        { Probe("\"Settings\": \"assets/level.json\""), S + "$.objects[0].components[0].Settings: 'assets/level.json' is a ProbeLevel, not a ProbeSettings" },
        { Probe("\"Settings\": \"assets/misspelt.json\""), "assets/misspelt.json: $.Dely: unknown field 'Dely' on ProbeSettings (did you mean 'Delay'?)" },
        { Probe("\"Levels\": [ \"assets/unknown.json\" ]"), "assets/unknown.json: $.type: unknown asset type 'GameSetings'" },
        { Probe("\"Levels\": [ \"assets/refers.json\" ]"), "assets/refers.json: $.Prefab.ref: an asset file has no objects to refer to; use { \"template\": ... } for an object template" },
        { Probe("\"Levels\": [ \"assets/level.json\", \"assets/refers.json\" ]"), S + "$.objects[0].components[0].Levels[1]: the asset 'assets/refers.json' has errors" },
        // templates and instances
        { Objects("""{ "template": "templates/none.json" }"""), S + "$.objects[0].template: no content file 'templates/none.json'" },
        { Objects("""{ "template": "assets/level.json" }"""), "assets/level.json: $: this is an asset file (it has \"type\"), not a template file" },
        { Objects("""{ "template": "templates/crate.json", "overrides": { "Lid/Knob": { "active": false } } }"""), S + "$.objects[0].overrides[\"Lid/Knob\"]: no object 'Lid/Knob' in the instance 'Crate': nothing named 'Knob' under 'Lid'" },
        { Objects("""{ "template": "templates/crate.json", "overrides": { "Lid": { "template": "templates/crate.json" } } }"""), S + "$.objects[0].overrides.Lid.template: an override cannot swap the template of an object" },
        { Objects("""{ "template": "templates/self.json" }"""), "templates/self.json: $.children[0].template: template cycle: templates/self.json -> templates/self.json" },
        { Objects("""{ "template": "templates/a.json" }"""), "templates/b.json: $.children[0].template: template cycle: templates/a.json -> templates/b.json -> templates/a.json" },
        { Objects("""{ "template": "templates/a.json" }"""), S + "$.objects[0].template: the template 'templates/a.json' has errors" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_file_gives_its_message(string scene, string expected)
    {
        // The scene is replaced after Initialize, so this relies on the file being read when the
        // scene is loaded.
        m_content.Write("scenes/s.json", scene);
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("s"));
        var lines = e.Errors.Select(x => x.ToString()).ToList();
        // Looks for the line among the errors and does not require it to be alone, since one fault
        // can also produce an error in the file that refers to it.
        Assert.True(lines.Contains(expected), $"expected\n  {expected}\namong\n  {string.Join("\n  ", lines)}");
        Assert.Equal(1, SceneManager.sceneCount); // the untitled start scene, untouched
        // A failed load leaves nothing in the library, not even a sound file it read on the way,
        // such as templates/crate.json in the override rows.
        Assert.Empty(ContentDatabase.Library.Templates);
        Assert.Empty(ContentDatabase.Library.Assets);
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_in_one_pass()
    {
        // Holds five faults among valid fields. "center" and "Speed" are correct and must add no
        // error, and a box's "size" does not accept the single number that an object's "scale"
        // does.
        m_content.Write("scenes/s.json", Objects("""
            { "name": "A", "actve": true, "components": [ { "type": "Nope" }, { "type": "BoxCollider", "size": 1, "center": [0, 0, 0] } ] },
            { "name": "B", "components": [ { "type": "ProbeComponent", "Count": "x", "Other": { "ref": "C" }, "Speed": 2 } ] }
            """));
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("s"));
        // Compares the whole sequence, so an extra error, a missing one or a departure from the
        // order of the file fails.
        Assert.Equal(new[]
        {
            "$.objects[0].actve", "$.objects[0].components[0].type", "$.objects[0].components[1].size",
            "$.objects[1].components[0].Count", "$.objects[1].components[0].Other.ref",
        }, e.Errors.Select(x => x.JsonPath));
        // The message opens with the number of errors, then gives them one to a line. Only the
        // start is compared, as the text goes on after the first key.
        Assert.StartsWith("5 content errors:\nscenes/s.json: $.objects[0].actve: unknown key 'actve'", e.Message);
    }

    [Fact]
    public void A_name_with_a_hash_is_a_name_and_a_type_after_the_hash_picks_a_component()
    {
        // "Shelf #2" has to match as a whole name although it contains a hash. In "Shelf
        // #2#SphereCollider" the part after the last hash is the component type.
        m_content.Write("scenes/s.json", Objects("""
            { "name": "Shelf #2", "components": [ { "type": "BoxCollider" }, { "type": "SphereCollider" } ] },
            { "name": "P", "components": [ { "type": "ProbeComponent", "Other": { "ref": "Shelf #2" }, "AnyCollider": { "ref": "Shelf #2#SphereCollider" } } ] }
            """));
        var scene = SceneManager.LoadScene("s");
        // Index 1 is "P", because the root objects keep the order of the file.
        var probe = scene.GetRootGameObjects()[1].GetComponent<Probes.ProbeComponent>()!;
        Assert.Equal("Shelf #2", probe.Other!.name);
        // The field would accept either collider and the box is written first, so getting the
        // sphere shows that the suffix decided.
        Assert.IsType<SphereCollider>(probe.AnyCollider);
    }

    [Fact]
    public void Content_names_the_types_of_the_engine_and_of_the_defined_game_only()
    {
        // The scene is valid for the test game, so the error below can come only from the change
        // of definition.
        m_content.Write("scenes/s.json", Probe("\"Count\": 1"));
        try
        {
            Application.Define(new GameDefinition { Name = "Bare", DataFolderName = "bare", DataDirectoryVariable = "BARE_DATA_DIR", BootScene = "s" });
            var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("s"));
            Assert.Contains(S + "$.objects[0].components[0].type: unknown component type 'ProbeComponent'", e.Errors.Select(x => x.ToString()));
        }
        finally
        {
            // The definition is shared by the whole process. Without this, a failed assertion
            // above would leave later tests unable to name the probe types.
            Application.Define(TestGame.Definition);
        }
        // The same file now loads through the same database, so neither the failed load nor the
        // other definition left anything behind that blocks it.
        Assert.Equal(1, SceneManager.LoadScene("s").GetRootGameObjects().Single().GetComponent<Probes.ProbeComponent>()!.Count);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_loads()
    {
        // Writes the file directly to choose the encoding: this one puts the bytes EF BB BF before
        // the JSON, which a plain JSON parser would reject.
        File.WriteAllText(Path.Combine(m_content.Root, "scenes/s.json"), Objects("""{ "name": "Marked" }"""), new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal("Marked", SceneManager.LoadScene("s").GetRootGameObjects().Single().name);
    }

    [Fact]
    public void A_bad_manifest_names_the_entry()
    {
        // Uses a folder of its own, because the fault must be met by Initialize and the class's
        // folder has a good manifest.
        using var content = new TempContent(("manifest.json", """{ "scenes": [ "scenes/missing.json", 3 ], "extra": 1 }"""));
        var e = Assert.Throws<ContentException>(() => ContentDatabase.Initialize(content.Root));
        // The three faults arrive in one exception, in the order of the file. The first entry has
        // the right form but no file behind it, while 3 is neither a path nor an object.
        Assert.Equal(new[]
        {
            "manifest.json: $.scenes[0]: the scene file 'scenes/missing.json' does not exist",
            "manifest.json: $.scenes[1]: expected a scene file path, or { \"name\": ..., \"path\": ... }",
            "manifest.json: $.extra: unknown key 'extra' (expected \"scenes\")",
        }, e.Errors.Select(x => x.ToString()));
    }
}
