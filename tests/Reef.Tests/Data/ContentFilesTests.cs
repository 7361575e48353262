/*
 * Checks the reading of content files and the schema written for scene files. The reader tests
 * build real files, links and folders in a temporary folder and compare the whole error line, or
 * the text that comes back. The schema test needs no files: it builds a content library from this
 * assembly's component types and walks the written JSON.
 */
using Reef.Data;

namespace Reef.Tests.Data;

/// <summary>Content files are read through one reader that names the file and what stands in its way.</summary>
public sealed class ContentFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own and
    /// cases cannot see each other's A.json.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-files-" + Guid.NewGuid().ToString("N")[..8]);

    public ContentFilesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind; an IOException here would otherwise fail
        // a test that had passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("missing", "scenes/A.json: cannot read the file: it is not there")]
    [InlineData("dangling link", "scenes/A.json: cannot read the file: it is not there (a link to nothing)")]
    [InlineData("folder", "scenes/A.json: cannot read the file: a folder stands in its place")]
    [InlineData("endless device", "scenes/A.json: larger than 8 MB; no scene file is that big")]
    [InlineData("not text", "scenes/A.json: not a text file (not UTF-8)")]
    public void What_stands_in_a_files_way_is_one_line_naming_it(string what, string says)
    {
        var path = Path.Combine(_dir, "A.json");
        // "missing" has no case because creating nothing is its setup.
        switch (what)
        {
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "gone.json")); break;
            case "folder": Directory.CreateDirectory(path); break;
            // /dev/zero never ends, so the reader must stop at its limit while reading; waiting
            // for the end of the file would hang.
            case "endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // An opening and a closing brace around 0xFF and 0xFE, two bytes that never occur in
            // UTF-8.
            case "not text": File.WriteAllBytes(path, [0x7B, 0xFF, 0xFE, 0x7D]); break;
        }
        var error = Assert.Throws<SceneDataException>(() => ContentFiles.ReadText(path, "scenes/A.json"));
        Assert.Equal(says, error.Message);
    }

    [Fact]
    public void A_file_is_read_whole_without_its_byte_order_mark()
    {
        var path = Path.Combine(_dir, "A.json");
        // The first three bytes are the UTF-8 byte order mark. The "Ä" takes two bytes, so a
        // reader that decoded byte by byte would fail too.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"scene\": \"Ä\" }"u8]);
        Assert.Equal("{ \"scene\": \"Ä\" }", ContentFiles.ReadText(path, "A.json"));
    }

    /// <summary>
    /// What counts is where the path ends up, not whether it contains "..": the second name climbs
    /// out of scenes but is still in the content folder. Inside answers null for a name that leaves
    /// it.
    /// </summary>
    [Theory]
    [InlineData("scenes/A.json", true)]
    [InlineData("scenes/../templates/b.json", true)]
    [InlineData("../outside.json", false)]
    [InlineData("../../../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    public void A_name_of_the_scene_list_stays_inside_the_content_folder(string name, bool inside)
    {
        Assert.Equal(inside, ContentFiles.Inside(_dir, name) is not null);
    }
}

/// <summary>The schema of scene files, made from the component types and their fields.</summary>
public sealed class SceneSchemaTests
{
    [Fact]
    public void A_component_type_and_its_fields_are_in_the_schema_with_their_shapes()
    {
        var content = Reef.Hosting.GameKit.Content([typeof(SceneSchemaTests).Assembly]);
        var schema = System.Text.Json.Nodes.JsonNode.Parse(SceneSchema.Write(content))!;
        var defs = schema["definitions"]!;
        var linker = defs["component.Linker"]!["properties"]!;
        Assert.Equal("Linker", (string?)linker["type"]!["const"]);
        Assert.Equal("integer", (string?)linker["Count"]!["type"]);
        Assert.Equal("number", (string?)linker["Speed"]!["type"]);
        Assert.Equal("#/definitions/vector", (string?)linker["Offset"]!["$ref"]);
        Assert.Equal("#/definitions/reference", (string?)linker["Other"]!["anyOf"]![0]!["$ref"]);
        Assert.Equal("#/definitions/template", (string?)linker["Spawn"]!["anyOf"]![0]!["$ref"]);
        Assert.Equal("""["Calm","Angry"]""", linker["Mode"]!["enum"]!.ToJsonString());
        Assert.Equal("number", (string?)linker["Steps"]!["items"]!["type"]);
        // With no additional properties allowed, an editor using the schema can mark a misspelt
        // field.
        Assert.False((bool)defs["component.Linker"]!["additionalProperties"]!);
        Assert.Contains("Linker", defs["component"]!["properties"]!["type"]!["enum"]!.AsArray().Select(n => (string?)n));
        // A change under "set" refers to a definition of the fields, separate from the one for a
        // whole component.
        Assert.Equal("#/definitions/fields.Linker", (string?)defs["change"]!["properties"]!["Linker"]!["$ref"]);
    }
}
