using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Testing;

namespace Qim.Engine.Tests.Scenes;

public enum Mood { Calm, Angry }

public sealed class Settings
{
    public int Level;
    public string Label = "";
    public Vec2 Size;
}

/// <summary>A record a scene file cannot make: it has no parameterless constructor.</summary>
public sealed class Unmade(int value)
{
    public int Value = value;
}

public sealed class Wired : Component
{
    public int Count;
    public long Big;
    public float Speed;
    public bool On;
    public string Title = "";
    public Mood Mood;
    public Vec3 Offset;
    public Color4 Tint;
    public int[] Numbers = [];
    public List<string> Names = [];
    public Settings Nested = new();
    public Node? Target;
    public NodeTransform? TargetTransform;
    public Wired? Peer;
    public Unmade? Odd;
    [SceneField] private string _secret = "";
    public string Secret => _secret;
    public static int CreatedWithPeerSet;

    protected internal override void OnCreated()
    {
        if (Peer is not null) CreatedWithPeerSet++;
    }
}

public sealed class SceneFileTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly string _folder;

    public SceneFileTests()
    {
        _folder = Path.Combine(_t.DataFolder, "scenes");
        Directory.CreateDirectory(_folder);
        _t.World.Scenes.AddSource(new FolderSceneSource(_folder));
    }

    public void Dispose() => _t.Dispose();

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_folder, name + ".json"), json);

    private const string Full = """
    { "objects": [
      { "name": "Root", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2], "layer": 5,
        "components": [ { "type": "Qim.Engine.Tests.Scenes.Wired", "fields": {
          "Count": 7, "Big": 9000000000, "Speed": 1.5, "On": true, "Title": "hi", "Mood": "Angry",
          "Offset": [1, 0, -1], "Tint": "#FF000080", "Numbers": [1, 2, 3], "Names": ["a", "b"],
          "Nested": { "Level": 3, "Label": "deep", "Size": [4, 5] },
          "Target": { "$ref": "Root/Child" }, "TargetTransform": { "$ref": "Root/Child" },
          "Peer": { "$ref": "Other" }, "_secret": "s3" } } ],
        "children": [ { "name": "Child", "active": false } ] },
      { "name": "Other", "components": [ { "type": "Qim.Engine.Tests.Scenes.Wired", "fields": { "Peer": { "$ref": "Root" } } } ] }
    ] }
    """;

    [Fact]
    public void Every_kind_of_field_and_reference_is_set_before_components_are_created()
    {
        Wired.CreatedWithPeerSet = 0;
        Write("full", Full);
        var scene = _t.World.Scenes.Load("full");

        var root = scene.Roots.Single(r => r.Name == "Root");
        var w = root.GetComponent<Wired>()!;
        Assert.Equal((7, 9000000000L, 1.5f, true, "hi", Mood.Angry), (w.Count, w.Big, w.Speed, w.On, w.Title, w.Mood));
        Assert.True(w.Offset == new Vec3(1, 0, -1));
        Assert.Equal(0.5f, w.Tint.A, 2);
        Assert.Equal([1, 2, 3], w.Numbers);
        Assert.Equal(["a", "b"], w.Names);
        Assert.Equal((3, "deep"), (w.Nested.Level, w.Nested.Label));
        Assert.Equal("s3", w.Secret);
        var child = root.Transform.Find("Child")!.Node;
        Assert.Same(child, w.Target);
        Assert.Same(child.Transform, w.TargetTransform);
        Assert.False(child.ActiveSelf);
        Assert.Same(scene.Roots.Single(r => r.Name == "Other").GetComponent<Wired>(), w.Peer);
        Assert.Equal(2, Wired.CreatedWithPeerSet);
        Assert.Equal(5, root.Layer);
        Assert.True(child.Transform.Position == new Vec3(1, 2, 3));
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "No.Such.Type" } ] } ] } ] }""", "object 'A/B'", "No.Such.Type")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Qim.Engine.Tests.Scenes.Wired", "fields": { "Target": { "$ref": "A/Gone" } } } ] } ] }""", "object 'A'", "A/Gone")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Qim.Engine.Tests.Scenes.Wired", "fields": { "Nope": 1 } } ] } ] }""", "object 'A'", "no field 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Qim.Engine.Tests.Scenes.Wired", "fields": { "Count": "many" } } ] } ] }""", "object 'A'", "Count")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Qim.Engine.Tests.Scenes.Wired", "fields": { "Peer": { "$ref": "A/B" } } } ], "children": [ { "name": "B" } ] } ] }""", "object 'A'", "no component")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Qim.Engine.Tests.Scenes.Wired", "fields": { "Odd": { "Value": 1 } } } ] } ] }""", "object 'A'", "Odd")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": 5 } ] } ] }""", "object 'A/B'", "malformed")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ "Qim.Engine.Tests.Scenes.Wired" ] } ] }""", "object 'A'", "malformed")]
    [InlineData("""{ "objects": [ { "name": "A", "children": { "name": "B" } } ] }""", "object 'A'", "malformed")]
    [InlineData("""{ "things": [] }""", "scene 'broken'", "objects")]
    [InlineData("""{ "objects": [ """, "scene 'broken'", "JSON")]
    public void A_broken_file_names_file_and_object_and_leaves_the_world_as_it_was(string json, string where, string what)
    {
        var keep = _t.Spawn("existing");
        Write("broken", json);
        var e = Assert.Throws<SceneLoadException>(() => _t.World.Scenes.Load("broken"));
        Assert.Contains("scene 'broken'", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
        Assert.False(keep.IsDestroyed);
        Assert.Equal([keep], _t.World.Scenes.Loaded.SelectMany(s => s.Roots));
    }

    [Fact]
    public void Single_load_replaces_all_but_kept_objects_and_additive_adds()
    {
        Write("one", """{ "objects": [ { "name": "FromOne" } ] }""");
        Write("two", """{ "objects": [ { "name": "FromTwo" } ] }""");
        var loose = _t.Spawn("loose");
        var kept = _t.Spawn("kept");
        kept.KeepAcrossLoads();

        _t.World.Scenes.Load("one");
        Assert.True(loose.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(Node.Find("FromOne"));

        _t.World.Scenes.Load("two", LoadMode.Additive);
        Assert.NotNull(Node.Find("FromOne"));
        Assert.NotNull(Node.Find("FromTwo"));
        Assert.Equal("one", _t.World.Scenes.ActiveScene.Name);

        _t.World.Scenes.Load("two");
        Assert.Null(Node.Find("FromOne"));
        Assert.NotNull(Node.Find("kept"));
    }

    [Fact]
    public void Asynchronous_loads_complete_later_by_priority_and_wait_for_activation()
    {
        Write("low", """{ "objects": [ { "name": "Low" } ] }""");
        Write("high", """{ "objects": [ { "name": "High" } ] }""");
        Write("held", """{ "objects": [ { "name": "Held" } ] }""");
        var order = new List<string>();
        _t.World.Scenes.SceneLoaded += (s, _) => order.Add(s.Name);

        var low = _t.World.Scenes.LoadAsync("low", LoadMode.Additive, priority: 1);
        var high = _t.World.Scenes.LoadAsync("high", LoadMode.Additive, priority: 5);
        var held = _t.World.Scenes.LoadAsync("held", LoadMode.Additive);
        held.ActivateWhenLoaded = false;
        Assert.False(low.IsDone);
        Assert.Null(Node.Find("Low"));

        Task.WaitAll(low.Parsing!, high.Parsing!, held.Parsing!);
        _t.Step();
        Assert.Equal(["high", "low"], order);
        Assert.True(low.IsDone && high.IsDone);
        Assert.False(held.IsDone);
        Assert.Equal(0.9f, held.Progress);

        held.ActivateWhenLoaded = true;
        _t.Step();
        Assert.True(held.IsDone);
        Assert.NotNull(Node.Find("Held"));
    }

    [Fact]
    public void A_failed_asynchronous_load_completes_with_its_error()
    {
        var op = _t.World.Scenes.LoadAsync("missing");
        _t.StepUntil(() => op.IsDone, sleepMs: 5);
        Assert.Null(op.Scene);
        Assert.Contains("missing", op.Error);
    }

    [Fact]
    public void A_malformed_file_loaded_asynchronously_fails_its_operation_and_the_frames_go_on()
    {
        Write("odd", """{ "objects": [ { "name": "A", "components": { "type": "Qim.Engine.Tests.Scenes.Wired" } } ] }""");
        var op = _t.World.Scenes.LoadAsync("odd");
        var heard = false;
        op.Completed += _ => throw new InvalidOperationException("listener fault");
        op.Completed += _ => heard = true;

        _t.StepUntil(() => op.IsDone, sleepMs: 5);
        _t.Step();

        Assert.Null(op.Scene);
        Assert.Contains("object 'A'", op.Error);
        Assert.True(heard);
        Assert.Contains(_t.Messages(Engine.Logging.LogType.Exception), m => m.Contains("listener fault"));
        Assert.Null(Node.Find("A"));
    }

    [Fact]
    public void A_source_that_fails_to_read_is_a_load_error_naming_the_scene_both_at_once_and_asynchronously()
    {
        _t.World.Scenes.AddSource(new FailingSource());
        var e = Assert.Throws<SceneLoadException>(() => _t.World.Scenes.Load("locked"));
        Assert.Contains("scene 'locked'", e.Message);
        Assert.Contains("disk gone", e.Message);

        var op = _t.World.Scenes.LoadAsync("locked");
        _t.StepUntil(() => op.IsDone, sleepMs: 5);
        Assert.Contains("disk gone", op.Error);
    }

    private sealed class FailingSource : ISceneSource
    {
        public bool TryRead(string scenePath, out string json) => throw new IOException("disk gone");
    }

    [Fact]
    public void Component_types_of_an_assembly_made_after_start_resolve_in_scene_files()
    {
        // An assembly emitted at run time stands in for game code loaded from bytes after start.
        var name = "Late" + Guid.NewGuid().ToString("N");
        var assembly = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName(name), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        var type = assembly.DefineDynamicModule(name).DefineType(name + ".LateComponent", System.Reflection.TypeAttributes.Public | System.Reflection.TypeAttributes.Sealed, typeof(Component));
        type.DefineDefaultConstructor(System.Reflection.MethodAttributes.Public);
        var made = type.CreateType();

        Write("late", $$"""{ "objects": [ { "name": "L", "components": [ { "type": "{{made.FullName}}" } ] } ] }""");
        var scene = _t.World.Scenes.Load("late");

        Assert.IsType(made, scene.Roots.Single().Components.Single());
    }
}
