using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.UI;

namespace Zorbalex.Tests.Support;

/// <summary>Builds headless hosts for tests: a fixed seed, 60 frames a second and an empty content folder unless told otherwise.</summary>
public static class TestHosts
{
    public static HeadlessHost New(string? contentRoot = null, string? dataDirectory = null, string language = "en", int seed = 12345) =>
        new(new HostOptions
        {
            ContentRoot = contentRoot ?? EmptyContentRoot,
            DataDirectory = dataDirectory,
            Language = language,
            Seed = seed,
        });

    /// <summary>A content root with no files in it, shared by every test that needs none.</summary>
    public static string EmptyContentRoot { get; } = CreateEmptyContentRoot();

    private static string CreateEmptyContentRoot()
    {
        // one fixed folder for every run: it only ever holds an empty "shared" folder
        var dir = Path.Combine(Path.GetTempPath(), "zbx-empty-content");
        Directory.CreateDirectory(Path.Combine(dir, "shared"));
        return dir;
    }

    /// <summary>Makes a full-screen overlay canvas root.</summary>
    public static GameObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        using var _ = scene.Enter();
        var root = new GameObject(name);
        root.Stretch();
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>Makes an object with an image (which takes touches) at a canvas point.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent);
        o.Place(position, size);
        o.AddComponent<Image>();
        return o;
    }
}

/// <summary>A folder under the system temp folder, removed when disposed.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zbx-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, string text)
    {
        var f = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(f)!);
        System.IO.File.WriteAllText(f, text);
        return f;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>An ordered record of what happened, shared by the probes of one test.</summary>
public sealed class EventRecord
{
    public readonly List<string> Items = new();
    public void Add(string item) => Items.Add(item);
    public void Clear() => Items.Clear();
    public int CountOf(string item) => Items.Count(i => i == item);
}

/// <summary>A component that writes each of its lifecycle steps as "name.Step" into its record.</summary>
public class Probe : Component
{
    [ThreadStatic] private static EventRecord? _next;
    [ThreadStatic] private static string? _nextLabel;

    /// <summary>Adds a probe writing into <paramref name="record"/> (set before its Awake runs).</summary>
    public static T AddTo<T>(GameObject o, EventRecord record, string label = "") where T : Probe, new()
    {
        _next = record;
        _nextLabel = label;
        try
        {
            return o.AddComponent<T>();
        }
        finally
        {
            _next = null;
            _nextLabel = null;
        }
    }

    public static Probe AddTo(GameObject o, EventRecord record, string label = "") => AddTo<Probe>(o, record, label);

    public EventRecord? Record = _next;
    public string Label = _nextLabel ?? "";
    public bool RecordFrames = true;

    private void Add(string step) => Record?.Add((Label.Length > 0 ? Label : GameObject.Name) + "." + step);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() { if (RecordFrames) Add("Update"); }
    protected override void FixedUpdate() { if (RecordFrames) Add("FixedUpdate"); }
    protected override void LateUpdate() { if (RecordFrames) Add("LateUpdate"); }
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}
