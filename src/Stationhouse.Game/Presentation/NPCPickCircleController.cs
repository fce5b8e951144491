/*
 * Switches only the SpriteRenderer's Enabled flag, so the object itself stays active; Awake looks
 * the renderer up once, and Activate and Disable do nothing while it is null, as before Awake or
 * without a sprite.
 */
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Presentation;

/// <summary>Shows or hides the ring under a prisoner who follows an officer.</summary>
public sealed class NPCPickCircleController : Component
{
    private SpriteRenderer? sprite;

    public SpriteRenderer? Sprite => sprite;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite is null) Log.Error($"NPCPickCircleController on '{GameObject.Path}' has no sprite on its object.");
    }

    public void Activate()
    {
        if (sprite is not null) sprite.Enabled = true;
    }

    public void Disable()
    {
        if (sprite is not null) sprite.Enabled = false;
    }
}
