/*
 * Turns powerup events into effect objects parented under this component. Targets arrive one at a
 * time through ReadyToUse events and collect in readyToUsePowerups until an Activate event spawns
 * effects for them and empties the list. A later Fired event looks up a cell's effect among the
 * children by name, which is why single effects take the name of the cell they cover. DoubleXP and
 * DoubleWin work differently: one shared object receives all the targets, and the fire step skips
 * those types. The end of a match detaches and destroys what is left.
 */
using engine;

namespace veltrane.tambola;

/// <summary>Turns an activated powerup into effect objects on the chosen target cells, and fires them when their cells are daubed.</summary>
public sealed class PowerupController : Component
{
    public const float CLEAR_DELAY = 0.1f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    /// <summary>One effect template per type, indexed by type value.</summary>
    public Prefab?[] powerupTemplateList = new Prefab?[7];
    public readonly List<Transform> readyToUsePowerups = [];
    public bool isFirstPlacedPowerup;

    /// <summary>Where flying placements start (the meter's icon); the controller itself when not set.</summary>
    public Transform? placementOrigin;
#pragma warning restore IDE1006

    public override void Start()
    {
        PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
    }

    public override void OnDestroy()
    {
        PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
    }

    public void OnPowerupStateChange(PowerupState state, PowerupType type, object? obj)
    {
        // The when clauses ignore a ReadyToUse or InActive event whose payload leads to no
        // transform, such as null or a bool, so no null target is added here.
        switch (state)
        {
            case PowerupState.ReadyToUse when TransformOf(obj) is { } target:
                readyToUsePowerups.Add(target);
                Log.Info("Ready to use powerups: " + target.GameObject.Name);
                break;
            case PowerupState.InActive when TransformOf(obj) is { } released:
                readyToUsePowerups.Remove(released);
                break;
            case PowerupState.Activate:
                Log.Info("Powerup type: " + type);
                bool matchStart;
                if (isFirstPlacedPowerup)
                {
                    // The first batch after joining the room is heard, even from the match-start sequence.
                    isFirstPlacedPowerup = false;
                    matchStart = false;
                }
                else
                {
                    // MatchStartPowerup sends true as the payload and the meter's button sends
                    // null, so only match-start batches are marked to land silently.
                    matchStart = obj is true;
                }

                ActivatePowerups(type, matchStart);
                break;
            case PowerupState.Fired:
                Log.Info("Fire powerup");
                FirePowerup(type, obj);
                break;
        }
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        switch (state)
        {
            case PlayerState.Ready:
                isFirstPlacedPowerup = true;
                break;
            case PlayerState.MatchEnd:
                Reset();
                break;
        }
    }

    public void ActivatePowerups(PowerupType type, bool matchStartPowerup)
    {
        Log.Info("ready to use powerups count: " + readyToUsePowerups.Count);
        // A type value outside the array gives null instead of an index error and is then handled
        // like an empty template slot.
        var template = type >= 0 && (int)type < powerupTemplateList.Length ? powerupTemplateList[(int)type] : null;
        if (template is null)
        {
            Log.Warning("No effect template for powerup " + type);
            // Targets are dropped even when nothing can be spawned; otherwise the next activation
            // would place its effects on them too.
            readyToUsePowerups.Clear();
            return;
        }

        if (type is PowerupType.DoubleXP or PowerupType.DoubleWin)
        {
            var placementObject = Instantiate(template, GameObject);
            placementObject.Name = type.ToString();
            placementObject.Transform.Position = (placementOrigin ?? Transform).Position;
            var placement = placementObject.GetComponent<PowerupPlacement>();
            foreach (var target in readyToUsePowerups)
            {
                placement?.AddItem(target);
            }
        }
        else
        {
            foreach (var target in readyToUsePowerups)
            {
                var item = Instantiate(template, GameObject);
                if (item.GetComponent<PowerupAnimationItem>() is { } effect)
                {
                    // OnEnterAnimationComplete reads this flag to decide on the landing sound, so
                    // it has to be set before the enter animation ends.
                    effect.IsMatchStatePowerup = matchStartPowerup;
                }

                item.Transform.Position = target.Position;
                // The name is the key FirePowerup searches by; renaming the effect would leave it
                // unfired when its cell is daubed.
                item.Name = target.GameObject.Name;
                Log.Info("Active powerup: " + item.Name + ", item: " + target.GameObject.Name + ", type: " + type);
            }
        }

        readyToUsePowerups.Clear();
    }

    public void FirePowerup(PowerupType type, object? powerupObject)
    {
        if (type is PowerupType.DoubleXP or PowerupType.DoubleWin || TransformOf(powerupObject) is not { } cell)
        {
            return;
        }

        // Only the first live child with the cell's name is fired, so one event triggers at most
        // one effect, and a cell without an effect changes nothing.
        foreach (var child in GameObject.Children)
        {
            if (child.Name != cell.GameObject.Name || child.IsDestroyed)
            {
                continue;
            }

            child.Transform.Position = cell.Position;
            child.GetComponent<engine.animation.Animator>()?.SetTrigger(PowerupAnimationItem.CLICK_TRIGGER);
            return;
        }
    }

    /// <summary>Clears every effect of the match.</summary>
    public void Reset()
    {
        readyToUsePowerups.Clear();
        // Counts down because detaching a child shortens the list: with three children the indices
        // 2, 1, 0 stay valid, while counting up would skip a child after each removal.
        for (var i = GameObject.ChildCount - 1; i >= 0; i--)
        {
            var child = GameObject.GetChild(i);
            GameObject.Destroy(child, CLEAR_DELAY);
            // Detached at once, so a cell of the next match never finds a leftover of this one by name.
            child.SetParent(null);
        }
    }

    private static Transform? TransformOf(object? obj) => obj switch
    {
        Transform transform => transform,
        GameObject gameObject => gameObject.Transform,
        Component component => component.Transform,
        _ => null,
    };
}
