/*
 * Gives engine tests a component that writes down each lifecycle callback it receives, so that a
 * test can compare the order of calls.
 */
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests;

/// <summary>Records its callbacks as "label.Callback" into a shared journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Replaceable, so several probes can be given one list and show their order relative to each
    /// other; label then tells them apart.
    /// </summary>
    public List<string> journal = [];
    public string label = "probe";
    public Action? onUpdate;

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        // Runs after the note, so whatever the hook causes is recorded behind "Update".
        onUpdate?.Invoke();
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");

    protected override void OnApplicationQuit() => Note("Quit");

    private void Note(string what) => journal.Add(label + "." + what);
}
