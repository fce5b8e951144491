/*
 * Turns trigger callbacks into text lines in the order they arrive, writing an enter line before
 * the OnEnter hook runs, so a hook that throws or switches a collider off still leaves its own
 * line.
 */
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Tests.Physics;

/// <summary>Writes every contact its object receives as "object:Phase:other" into a shared journal.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Journal = new();
    public bool RecordStay = true;
    public Action<ContactRecorder, Collider>? OnEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{Name}:Enter:{other.Name}");
        OnEnter?.Invoke(this, other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (RecordStay) Journal.Add($"{Name}:Stay:{other.Name}");
    }

    protected override void OnTriggerExit(Collider other) => Journal.Add($"{Name}:Exit:{other.Name}");
}
