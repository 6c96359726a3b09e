/*
 * Supplies the world and the recording behaviour that tests in this namespace build on. Create
 * returns a world that isn't entered, whose time moves only as a test drives its manual clock.
 * Recorder turns engine callbacks into journal lines, so a test can compare their order or count
 * them. A test hands over the journal and label through static fields before adding the component.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Engine.Tests.Core;

/// <summary>A headless world on a manual clock with in-memory preferences.</summary>
static class TestWorld
{
    public static World Create(string name = "test", double fixedDeltaTime = 0.02) => new(new WorldOptions
    {
        Name = name,
        Headless = true,
        Clock = new ManualClock(),
        Preferences = Preferences.InMemory(),
        DataPath = Path.Combine(Path.GetTempPath(), "zav-tests", name),
        FixedDeltaTime = fixedDeltaTime,
    });
}

/// <summary>Records callbacks into a shared journal as "name.Callback".</summary>
class Recorder : Behaviour
{
    /// <summary>Where new recorders write, so even Awake (run inside AddComponent) is recorded.</summary>
    [ThreadStatic] public static List<string>? NextJournal;
    [ThreadStatic] public static string? NextLabel;

    /// <summary>
    /// Field initializers run during construction, before Awake, so the static values must be set
    /// by then; changing them later doesn't affect this recorder.
    /// </summary>
    public List<string> Journal = NextJournal ?? new();
    public string Label = NextLabel ?? "r";
    public Action<Recorder, string>? OnCallback;

    void Note(string what)
    {
        // The line is written before the hook runs, so OnCallback finds its own event already in
        // the journal.
        Journal.Add($"{Label}.{what}");
        OnCallback?.Invoke(this, what);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
}
