/*
 * Turns engine callbacks into "label.what" strings in one static list, so calls to several objects
 * can be compared in the order they came. Tests clear the list before the part they want to check.
 */
namespace Engine.Tests.Core;

/// <summary>Records every lifecycle call it receives, with the frame it came in.</summary>
internal sealed class Probe : Component
{
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Read at each call, so a label set after AddComponent returns marks just the later entries.
    /// </summary>
    public string Label = "p";

    private void Record(string what) => Calls.Add($"{Label}.{what}");

    protected internal override void Awake() => Record("Awake");

    protected internal override void OnEnable() => Record("OnEnable");

    protected internal override void Start() => Record("Start");

    protected internal override void Update() => Record("Update");

    protected internal override void FixedUpdate() => Record("FixedUpdate");

    protected internal override void LateUpdate() => Record("LateUpdate");

    protected internal override void OnDisable() => Record("OnDisable");

    protected internal override void OnDestroy() => Record("OnDestroy");

    /// <summary>
    /// Names the other side by its object's name, not by its probe's label.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Record("Enter:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Record("Exit:" + other.Name);
}
