/*
 * Serves the scene tests as a probe: a component whose hooks and coroutine leave text entries in
 * one static list, whose order the tests compare.
 */
using System.Collections;

namespace Gyrodial.Toolkit.Tests.Scene;

/// <summary>Writes every hook it receives to a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Shared by all recorders and kept from one world to the next, so tests clear it before
    /// measuring.
    /// </summary>
    public static readonly List<string> Journal = new();
    string? id;

    /// <summary>Defaults to the object's name, which is known before Awake runs.</summary>
    public string Id { get => id ?? SceneObject.Name; set => id = value; }
    /// <summary>
    /// Runs after the Update entry is written, so whatever it triggers comes later in the journal.
    /// </summary>
    public Action<Recorder>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add(Id + ".Awake");
    protected override void OnEnable() => Journal.Add(Id + ".OnEnable");
    protected override void Start() => Journal.Add(Id + ".Start");
    protected override void Update()
    {
        Journal.Add(Id + ".Update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Journal.Add(Id + ".LateUpdate");
    protected override void OnDisable() => Journal.Add(Id + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(Id + ".OnDestroy");

    /// <summary>
    /// Routine(null) writes co0 at once, then co1@ with the frame it resumed on.
    /// </summary>
    public IEnumerator Routine(params object?[] yields)
    {
        Journal.Add(Id + ".co0");
        for (int i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            Journal.Add($"{Id}.co{i + 1}@{Time.FrameCount}");
        }
    }
}
