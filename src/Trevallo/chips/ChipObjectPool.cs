using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;

namespace Trevallo.Chips;

/// <summary>
/// The chip objects of one value, made once and reused: a free object is one that is hidden and
/// lies in the rack (<see cref="ChipSelectionLogic.StackState.Hand"/>). Chips are never destroyed.
/// </summary>
public sealed class ChipObjectPool
{
    /// <summary>The resource name of the chip's picture template.</summary>
    public string template = "";
    public int amount;
    public bool willGrow;
    public required SceneObject holder;

    private readonly List<ChipGameModule> pooledObjects = [];

    public IReadOnlyList<ChipGameModule> PooledObjects => pooledObjects;

    /// <summary>Makes <see cref="amount"/> hidden chips in the rack.</summary>
    public void CreatePool()
    {
        for (var i = 0; i < amount; i++)
            pooledObjects.Add(CreateObject());
    }

    /// <summary>The first free chip; a new one when none is free and the pool may grow, else null.</summary>
    public ChipGameModule? GetPooledObject()
    {
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var chip = pooledObjects[i];
            if (!chip.SceneObject.ActiveSelf && chip.state == ChipSelectionLogic.StackState.Hand)
                return chip;
        }
        if (!willGrow)
            return null;
        var grown = CreateObject();
        pooledObjects.Add(grown);
        amount++;
        return grown;
    }

    private ChipGameModule CreateObject()
    {
        var o = Resources.Instantiate(template, holder);
        var chip = o.GetBehaviour<ChipGameModule>()
            ?? throw new InvalidOperationException($"The chip template \"{template}\" has no {nameof(ChipGameModule)}.");
        chip.state = ChipSelectionLogic.StackState.Hand;
        o.Transform.AnchorMin = new System.Numerics.Vector2(0.5f);
        o.Transform.AnchorMax = new System.Numerics.Vector2(0.5f);
        o.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        o.SetActive(false);
        return chip;
    }
}
