/*
 * Covers the engine's resource registry, which maps slash-separated names to objects, tasks still
 * producing them or text files on disk, and the templates that build scene objects. Tests register
 * entries and then look them up by name and type, singly or by folder. A lookup that finds nothing
 * suitable gives null instead of throwing. The last test leaves the registry aside and
 * instantiates a template directly.
 */
using Vesk.Engine;
using Vesk.Engine.Resources;

namespace Vesk.Tests.Engine;

public class ResourceTests
{
    private sealed record StageTable(int Stages);

    [Fact]
    public void LoadIsTypedAndGivesNullWhenMissingOrOfAnotherType()
    {
        var resources = new GameEngine().Resources;
        var dragon = new ObjectTemplate<SceneObject>("Dragon", (e, p) => e.CreateObject("Dragon", p));
        resources.Register("ArtPrefabs/Enemies/Dragon", dragon);
        resources.Register("Data/Stages", new StageTable(10));
        resources.RegisterText("Texts/Hello", "hi");

        Assert.Same(dragon, resources.Load<ObjectTemplate<SceneObject>>("ArtPrefabs/Enemies/Dragon"));
        // Names match regardless of case and slash direction, and the entry is also found through
        // its non-generic base type.
        Assert.Same(dragon, resources.Load<ObjectTemplate>("artprefabs\\enemies\\dragon"));
        Assert.Equal(10, resources.Load<StageTable>("Data/Stages")!.Stages);
        Assert.Equal("Hello", resources.Load<TextAsset>("Texts/Hello")!.Name);
        // The name exists but holds a StageTable, so asking for text gives null and no cast error.
        Assert.Null(resources.Load<TextAsset>("Data/Stages"));
        Assert.Null(resources.Load<TextAsset>("Nope"));
    }

    [Fact]
    public async Task AResourceStillBeingMadeLoadsOnceMadeAndOneThatFailedLoadsAsMissing()
    {
        var engine = new GameEngine();
        var resources = engine.Resources;
        // Completing this source by hand lets the test decide when the resource is ready.
        var making = new TaskCompletionSource<StageTable>();
        resources.Register("Data/Stages", making.Task);
        resources.Register("Data/Broken", Task.FromException<StageTable>(new InvalidOperationException("no stages")));
        Assert.True(resources.Contains("Data/Stages"));

        // Load blocks until the task is done, so it runs on another thread; called here it would
        // wait for the result set two lines further down.
        var loading = Task.Run(() => resources.Load<StageTable>("Data/Stages"));
        // The 50 ms delay has to finish first, which shows that the load is still waiting.
        Assert.NotSame(loading, await Task.WhenAny(loading, Task.Delay(50)));
        making.SetResult(new StageTable(4));
        var table = await loading;
        Assert.Equal(4, table!.Stages);
        Assert.Same(table, resources.Load<StageTable>("data/stages"));
        Assert.Single(resources.LoadAll<StageTable>("Data"));

        // The failure shows on load: the caller gets null, the reason goes to the log, and the
        // name no longer counts as present.
        Assert.Null(resources.Load<StageTable>("Data/Broken"));
        Assert.Contains(engine.Log.Entries, e => e.Level == Vesk.Engine.Diagnostics.LogLevel.Error && e.Message.Contains("'Data/Broken' could not be made: no stages"));
        Assert.False(resources.Contains("Data/Broken"));
    }

    [Fact]
    public void LoadAllTakesEveryResourceOfTheTypeUnderAFolder()
    {
        var resources = new GameEngine().Resources;
        foreach (var name in new[] { "Orc", "Bat", "Slime" })
            resources.Register($"ArtPrefabs/Enemies/{name}", new ObjectTemplate<SceneObject>(name, (e, p) => e.CreateObject(name, p)));
        // EnemiesOld begins with the same letters as Enemies, so the folder match has to end at a
        // slash and not at a bare prefix.
        resources.Register("ArtPrefabs/EnemiesOld/Rat", new ObjectTemplate<SceneObject>("Rat", (e, p) => e.CreateObject("Rat", p)));
        resources.Register("ArtPrefabs/Enemies/Notes", new TextAsset("Notes", "not a template"));

        // The result is in name order, although Orc was registered first, and the trailing slash
        // makes no difference.
        Assert.Equal(["Bat", "Orc", "Slime"], resources.LoadAll<ObjectTemplate>("ArtPrefabs/Enemies/").Select(t => t.Name));
        // An empty folder name covers the whole registry: three enemies and the rat make 4, while
        // the notes are of another type.
        Assert.Equal(4, resources.LoadAll<ObjectTemplate>("").Count);
        Assert.Single(resources.LoadAll<TextAsset>("ArtPrefabs"));
    }

    [Fact]
    public void TextFilesOfAFolderBecomeTextAssetsReadOnFirstUse()
    {
        var dir = Directory.CreateTempSubdirectory("vesk-res-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "qfGeneralConfigs.json"), "{\"debugMode\":false}");
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Stages"));
            File.WriteAllText(Path.Combine(dir.FullName, "Stages", "rank1.json"), "[]");
            File.WriteAllText(Path.Combine(dir.FullName, "Stages", "icon.png"), "binary");
            var engine = new GameEngine();
            // Three files exist but only two are registered, because the .png is not taken as
            // text.
            Assert.Equal(2, engine.Resources.RegisterFolder(dir.FullName));

            // Changing the file after registration shows that the text is read at load time; a
            // copy taken earlier would still say false.
            File.WriteAllText(Path.Combine(dir.FullName, "qfGeneralConfigs.json"), "{\"debugMode\":true}"); // edited after start-up
            var config = engine.Resources.Load<TextAsset>("qfGeneralConfigs");
            Assert.Equal("qfGeneralConfigs", config!.Name);
            Assert.Equal("{\"debugMode\":true}", config.Text);
            Assert.Equal("[]", engine.Resources.Load<TextAsset>("Stages/rank1")!.Text);
            Assert.Null(engine.Resources.Load<TextAsset>("Stages/icon"));

            Assert.Equal(0, engine.Resources.RegisterFolder(Path.Combine(dir.FullName, "missing")));
            // The one error belongs to the missing folder, so the failed lookup of the icon above
            // logged none.
            Assert.Single(engine.Log.Errors);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private sealed class Minion : Behaviour
    {
        public int Health;
    }

    /// <summary>
    /// Build returns the component and not the object carrying it. The base class uses that for
    /// both forms: Instantiate gives the Minion, InstantiateObject the scene object that owns it.
    /// </summary>
    private sealed class MinionTemplate() : ObjectTemplate<Minion>("Minion")
    {
        protected override Minion Build(GameEngine engine, Transform? parent)
        {
            var root = engine.CreateObject("Minion", parent);
            engine.CreateObject("Model", root.Transform);
            var minion = root.AddComponent<Minion>();
            minion.Health = 3;
            return minion;
        }
    }

    [Fact]
    public void TemplateSubclassBuildsAFreshHierarchyUnderTheParent()
    {
        var engine = new GameEngine();
        var lane = engine.CreateObject("Lane").Transform;
        ObjectTemplate template = new MinionTemplate();
        var first = template.InstantiateObject(engine, lane);
        var second = ((MinionTemplate)template).Instantiate(engine, lane);
        Assert.Equal(2, lane.ChildCount);
        Assert.Same(lane, first.Transform.Parent);
        Assert.NotSame(first, second.Owner);
        Assert.Equal(3, second.Health);
        Assert.NotNull(second.Transform.Find("Model"));
        // Two instances are found, so constructing the template itself put nothing in the scene.
        Assert.Equal(2, engine.FindAll<Minion>().Count);
    }
}
