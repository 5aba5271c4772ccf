/*
 * Turns a component's lifecycle calls into an ordered list of strings that a test can compare. The
 * overrides hand their call's name to Note, which puts Tag in front and appends the result to
 * Calls. Host overrides nothing and only lends routines an object to run on.
 */
using Flip.Engine;

namespace Flip.Engine.Tests;

/// <summary>Writes every lifecycle call it gets into a shared list.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Replaceable, so recorders given one list show the order of calls between components.
    /// </summary>
    public List<string> Calls = new();
    /// <summary>
    /// With Tag "a." an Awake call is logged as "a.Awake".
    /// </summary>
    public string Tag = "";

    private void Note(string what) => Calls.Add(Tag + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnTriggerEnter(Collider other) => Note("Enter:" + other.gameObject.name);
    protected internal override void OnTriggerExit(Collider other) => Note("Exit:" + other.gameObject.name);
    protected internal override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);
}

/// <summary>A component that hosts routines given from outside.</summary>
public sealed class Host : Component
{
}
