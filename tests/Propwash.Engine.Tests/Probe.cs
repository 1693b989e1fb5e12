/*
 * Records the hooks a behaviour receives as "Label.Hook" strings, in the order they arrive, so
 * that tests can compare a whole run with an expected list.
 */
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Give several probes the same list to see their order relative to one another. Set it before
    /// AddComponent, since Awake may already write to it there.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    public override void Awake() => Note("Awake");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void OnEnable() => Note("OnEnable");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");
}
