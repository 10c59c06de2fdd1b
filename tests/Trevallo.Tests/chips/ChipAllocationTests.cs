/*
 * Guards the frame loop against garbage and checks when the chip pool treats a chip as free. The
 * allocation tests compare the byte counter of the current thread before and after StepFrames, so
 * the frames must run on the calling thread to be counted.
 */
namespace Trevallo.Tests;

[Collection("Host")]
public sealed class ChipAllocationTests
{
    [Fact]
    public void Frames_where_no_chip_moves_allocate_nothing()
    {
        using var table = new ChipTable(ante: 135, pairPlus: 60, sixCardBonus: 1_025);
        table.Settle();
        // The frames before the first reading let one-time allocations happen outside the
        // measurement.
        table.Host.StepFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        table.Host.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Moving_chips_allocate_nothing_per_frame_once_the_moves_have_started()
    {
        using var table = new ChipTable();
        table.Settle();
        table.TapChip(25);
        var chip = table.Logic.antePile[0];
        // The chip must be moving both before and after the five frames, or the reading would
        // include a landing.
        Assert.True(chip.moving);
        var before = GC.GetAllocatedBytesForCurrentThread();
        table.Host.StepFrames(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(chip.moving);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pool_that_may_not_grow_hands_out_nothing_once_every_chip_is_in_use()
    {
        using var table = new ChipTable();
        var pool = new ChipObjectPool { template = ChipContainerObject.TemplateNameOf(5), amount = 2, willGrow = false, holder = table.Stack(5).SceneObject };
        pool.CreatePool();
        var first = pool.GetPooledObject()!;
        // Asking does not reserve a chip; it counts as taken once it is active or its state is not
        // Hand.
        Assert.Same(first, pool.GetPooledObject());
        first.SceneObject.SetActive(true);
        var second = pool.GetPooledObject()!;
        second.state = ChipSelectionLogic.StackState.Ante;
        Assert.Null(pool.GetPooledObject());
        // A hidden chip lying on a spot is not free either; one back in the rack is.
        second.state = ChipSelectionLogic.StackState.Hand;
        Assert.Same(second, pool.GetPooledObject());
        Assert.Equal(2, pool.amount);
    }
}
