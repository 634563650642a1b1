/*
 * Checks how YAML files become typed data assets: shared references, error positions and type
 * mismatches. Store writes the given files into a temporary folder and opens an AssetStore over
 * it, and the tests then load by path relative to that folder. The two asset classes here exist to
 * be named by the tags in those files.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Tests.Content;

/// <summary>
/// The tag !KeyAsset selects this class, and its public fields are the keys a file may set. Case
/// counts: GroupId is refused where GroupID is accepted.
/// </summary>
public sealed class KeyAsset : DataAsset
{
    public string ID = "";
    public int GroupID;
    public Sprite? Picture;
}

public sealed class DoorAsset : DataAsset
{
    /// <summary>
    /// Written in YAML as the path of another asset file, which the store loads and puts here as an
    /// object.
    /// </summary>
    public KeyAsset? Key;
    public List<KeyAsset> Spares = new();
}

public sealed class AssetStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("whimsy-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private AssetStore Store(params (string Path, string Yaml)[] files)
    {
        foreach (var (path, yaml) in files)
        {
            var full = Path.Combine(_root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, yaml);
        }
        // Passing this assembly lets the store find the asset classes declared above by their
        // tags.
        return new AssetStore(_root, new SpriteLibrary(_root, EngineLog.Silent()), typeof(AssetStoreTests).Assembly);
    }

    [Fact]
    public void References_to_one_file_are_one_shared_object_and_equal_texts_in_two_files_are_two()
    {
        var store = Store(
            ("ids/钥匙.yaml", "--- !KeyAsset\nID: key\nGroupID: 2\nPicture: art/key.png\n"),
            ("ids/copy.yaml", "--- !KeyAsset\nID: key\nGroupID: 2\n"),
            ("door.yaml", "--- !DoorAsset\nKey: ids/钥匙.yaml\nSpares: [ids/钥匙.yaml, ids/copy.yaml]\n"));

        var door = store.Load<DoorAsset>("door.yaml");

        // Loading the key directly after the door gives the object the door already holds, so
        // identity follows the file path and not the route by which it was loaded.
        Assert.Same(store.Load<KeyAsset>("ids/钥匙.yaml"), door.Key);
        Assert.Same(door.Key, door.Spares[0]);
        Assert.NotSame(door.Spares[0], door.Spares[1]);
        Assert.Equal(door.Spares[0].ID, door.Spares[1].ID);
        // Name comes from the file name without its extension, while ID comes from the text.
        Assert.Equal("钥匙", door.Key!.Name);
        Assert.Equal("art/key.png", door.Key.Picture!.Path);
        Assert.Same(door.Key.Picture, store.Load<KeyAsset>("ids/copy.yaml").Picture ?? door.Key.Picture);
    }

    [Theory]
    [InlineData("--- !KeyAsset\nID: key\nGroupId: 2\n", "bad.yaml:3:", "GroupId")]
    [InlineData("--- !DoorAsset\nKey: ids/none.yaml\n", "bad.yaml:2:", "ids/none.yaml: file not found")]
    [InlineData("ID: key\n", "bad.yaml:1:", "tag of a data asset class")]
    [InlineData("--- !KeyAsset\nGroupID: lots\n", "bad.yaml:2:", "lots")]
    [InlineData("--- !DoorAsset\nKey: ../outside.yaml\n", "bad.yaml:2:", "outside the content folder")]
    public void Mistakes_are_reported_with_file_and_line(string yaml, string place, string problem)
    {
        var store = Store(("bad.yaml", yaml));
        var e = Assert.Throws<ContentException>(() => store.Load("bad.yaml"));
        Assert.StartsWith(place, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Asking_for_the_wrong_class_says_what_the_file_holds()
    {
        var store = Store(("k.yaml", "--- !KeyAsset\nID: k\n"));
        var e = Assert.Throws<ContentException>(() => store.Load<DoorAsset>("k.yaml"));
        // The whole message is compared, since the mismatch concerns the file as a whole and
        // carries no line number.
        Assert.Equal("k.yaml: is a KeyAsset, not a DoorAsset.", e.Message);
    }
}
