using System.Numerics;
using Trevallo.Engine.Core;

namespace Trevallo.Chips;

/// <summary>
/// The rack's hand stack of one chip value: shows one chip of that value, hands out chips from its
/// pool to the spots and takes them back.
/// </summary>
public sealed class ChipStackHolder : Behaviour
{
    public const int PoolSize = 11;

    public int chipsPerSlide = 5;
    public int maxChipsPerStack = 10;
    public float chipPixelOffset = 7f;

    /// <summary>The chip's position in the chip set, which decides its rack page.</summary>
    public int chipIndex;

    public required ChipDefinition chipDefinition;

    /// <summary>The chips of this value; their objects lie under the holder's own object (see <see cref="PoolFor"/>).</summary>
    public required ChipObjectPool pool;

    /// <summary>The chip shown in the rack.</summary>
    public ChipGameModule? rackChip;

    /// <summary>The rack page this chip stands on.</summary>
    public int Page => chipIndex / chipsPerSlide;

    /// <summary>The pool of a stack of <paramref name="definition"/>'s chips that is to live on <paramref name="holder"/>.</summary>
    public static ChipObjectPool PoolFor(ChipDefinition definition, SceneObject holder)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return new ChipObjectPool
        {
            template = definition.template,
            amount = PoolSize,
            willGrow = true,
            holder = holder,
        };
    }

    /// <summary>Fills the pool with chips of the definition and shows one of them in the rack.</summary>
    public void Init()
    {
        pool.CreatePool();
        rackChip = pool.GetPooledObject();
        if (rackChip is null)
            return;
        rackChip.Transform.LocalScale = Vector2.One;
        rackChip.SceneObject.SetActive(true);
        rackChip.SetShadow(true);
    }

    /// <summary>Where the chip at <paramref name="index"/> of a pile lies, relative to its spot (ten chips high at most).</summary>
    public Vector2 GetTargetPos(int index) =>
        new(0f, ChipSelectionLogic.VerticalStackOffset + chipPixelOffset * Math.Min(index, maxChipsPerStack - 1));

    /// <summary>Takes a free chip from the rack onto the top of a spot's pile.</summary>
    public ChipGameModule? MoveChipToStack(SceneObject spot, List<ChipGameModule> pile, ChipSelectionLogic.StackState spotState)
    {
        var chip = pool.GetPooledObject();
        if (chip is null)
            return null;
        pile.Add(chip);
        chip.state = spotState;
        LayAtHandStack(chip);
        chip.PutUnder(spot);
        chip.SceneObject.SetActive(true);
        var index = pile.Count - 1;
        chip.TranslateToTargetPos(GetTargetPos(index), ChipSelectionLogic.MoveDuration, false, false, null, false);
        chip.SetShadow(index == 0);
        return chip;
    }

    /// <summary>
    /// Sends a chip home to the open rack: to its place when its page is shown, else to the edge of
    /// the rack on its page's side; it lands hidden in this stack.
    /// </summary>
    public void MoveChipToHandStack(ChipGameModule chip)
    {
        var logic = ChipSelectionLogic.instance;
        if (logic is null)
            return;
        chip.PutUnder(logic.upperTransitionPoint);
        var rate = ParentObjectSetup.conversionRate;
        var shown = ChipNavigation.index;
        var x = Page == shown ? 110f * (chipIndex % chipsPerSlide) : Page < shown ? -55f : 495f;
        chip.TranslateToTargetPos(new Vector2(rate * x, 0f), ChipSelectionLogic.MoveDuration, true, true, SceneObject, false);
    }

    /// <summary>Puts a free chip back at this stack's origin at rack size, where moves out of the rack start.</summary>
    public void LayAtHandStack(ChipGameModule chip)
    {
        chip.StopMove();
        if (!ReferenceEquals(chip.SceneObject.Parent, SceneObject))
            chip.SceneObject.SetParent(SceneObject);
        chip.Transform.LocalPosition = Vector2.Zero;
        chip.Transform.LocalScale = Vector2.One;
    }
}
