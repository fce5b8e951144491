/*
 * Writes a listener's exception to the engine's log, so the event that caught it can go on to its
 * next listener.
 */
namespace Stationhouse.Platform.UI;

/// <summary>Logs a listener's exception against the control that raised the event.</summary>
internal static class UIEventErrors
{
    public static void Report(Component owner, string listener, Exception ex)
    {
        string path = owner.GameObject?.Path ?? "(detached)";
        var log = owner.GameObject?.Scene.Engine.Log;
        // Without a scene there is no log, so the exception travels on as the inner one.
        if (log is null) throw new InvalidOperationException($"Listener {listener} of a detached {owner.GetType().Name} threw.", ex);
        log.Error($"{owner.GetType().Name} listener {listener} on '{path}' threw {ex.GetType().Name}: {ex.Message}");
    }
}
