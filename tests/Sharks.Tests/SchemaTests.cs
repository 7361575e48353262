using Reef.Data;
using Sharks.Art;

namespace Sharks.Tests;

public class SchemaTests
{
    /// <summary>
    /// The committed schema is the one the code writes: a component or field added, renamed or retyped without
    /// writing it again fails here.
    /// </summary>
    [Fact]
    public void The_committed_schema_is_the_one_the_code_writes()
    {
        var (content, _) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt(), new List<string>(), _ => { });
        var committed = File.ReadAllText(Path.Combine(SharksGame.DefaultContentRoot, SceneSchema.FileName));
        Assert.True(SceneSchema.Write(content) == committed,
            $"src/Sharks/content/{SceneSchema.FileName} is older than the code: write it again with " +
            $"dotnet run --project src/Sharks.App -- --write-schema src/Sharks/content/{SceneSchema.FileName}");
    }
}
