/*
 * Appends a line to a static list whenever a lifecycle hook runs, which puts hooks of different
 * objects into one order; tests clear the list before the part they check.
 */
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Tests.Core;

/// <summary>Records its hooks into a shared journal so tests can check their order.</summary>
public sealed class HookRecorder : Behaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Read when a hook runs, so hooks that ran before a test set it are journaled with the earlier
    /// value.
    /// </summary>
    public string Label = "";

    protected internal override void Awake() => Journal.Add(Label + ".Awake");

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start() => Journal.Add(Label + ".Start");

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

    protected internal override void Update() => Journal.Add(Label + ".Update");
}
