using System.Collections;
using System.Numerics;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Game.Prisoners;

/// <summary>A cell: seats a handed-over prisoner on a place, times his sentence, lets him out and pays.</summary>
public abstract class BaseCellController : Component, ICanBeTargetedByBot
{
    /// <summary>Officers fill the cells furthest from this point first.</summary>
    public static readonly Vector3 Origin = new(-1.5f, 0f, 4f);

    public bool CanPlacePrisoner { get; protected set; } = true;

    public bool IsTargetedByBot { get; set; }

    public float DistanceFromOrigin { get; private set; }

    public Enums.PrisonerType AcceptedPrisonersType { get; protected set; }

    /// <summary>Prisoners this cell has let out.</summary>
    public int ReleasedCount { get; private set; }

    private CellsRoomController? _room;

    protected override void Awake()
    {
        DistanceFromOrigin = Vector3.Distance(Transform.Position, Origin);
        _room = GetComponentInParent<CellsRoomController>(includeInactive: true);
    }

    public abstract NpcPlace? GetAvailableSlot();

    public abstract Vector3 GetEntrancePosition();

    public abstract void ProcessImprisonment(PrisonerController prisoner, NpcPlace slot);

    public abstract void ProcessRelease(NpcPlace slot);

    /// <summary>Takes a prisoner already out of a follower list; callers check the type and <see cref="CanPlacePrisoner"/>.</summary>
    public void ConsumePrisoner(PrisonerController prisoner)
    {
        var slot = GetAvailableSlot();
        if (slot is null) return;
        SpawnEffect(WorldParametersManager.Instance?.PuffTemplate, prisoner.Transform.Position);
        prisoner.SwitchToCellWait(slot.cellPlaceType);
        prisoner.Transform.Position = slot.Transform.Position;
        prisoner.Transform.TweenRotate(-slot.Transform.LocalEulerAngles, 0.2f);
        ProcessImprisonment(prisoner, slot);
    }

    public void FreePrisoner(PrisonerController prisoner, NpcPlace slot)
    {
        var e = GetEntrancePosition();
        prisoner.Transform.Position = e;
        prisoner.GoToStreet();
        SpawnEffect(WorldParametersManager.Instance?.ParticleConfettiBlastTemplate, e);
        ProcessRelease(slot);
        ReleasedCount++;
        _room?.NoteRelease(this, prisoner);
    }

    /// <summary>Shows the bar, empties it over <paramref name="seconds"/> and lets the prisoner out.</summary>
    protected void StartImprisonment(PrisonerController prisoner, NpcPlace slot, int seconds)
    {
        if (prisoner.progressBar is not null) prisoner.progressBar.SetMaxValue(seconds);
        StartRoutine(Imprison(prisoner, slot, seconds));
    }

    private IEnumerator Imprison(PrisonerController prisoner, NpcPlace slot, int seconds)
    {
        float t = 0f;
        prisoner.SetProgressBarActive(true);
        while (true)
        {
            if (t > seconds)
            {
                prisoner.SetProgressBarActive(false);
                FreePrisoner(prisoner, slot);
                yield break;
            }
            t += Time.DeltaTime;
            prisoner.SetProgressbarProgress(1f - t / seconds);
            yield return Wait.EndOfFrame;
        }
    }

    private void SpawnEffect(Template? template, Vector3 at)
    {
        if (template is not null) Instantiate(template, at, Quaternion.Identity);
    }
}
