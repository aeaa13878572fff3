/*
 * Forces the tutorial to a given step and then takes the worker to the warehouse, a stage pad and
 * a shelf in turn, checking at each whether it reacts.
 */
using MERIDAX;

namespace Game.Tests.Worker;

/// <summary>On the first launch the tutorial keeps the warehouse, then the shelves and the stages, closed to the worker.</summary>
public class GateTests : WorkerWorld
{
    [Theory]
    [InlineData(ETutorialState.NONE, false, false)]
    [InlineData(ETutorialState.FIRST_CASH_BOX, false, false)]
    [InlineData(ETutorialState.FIRST_STOCK, true, false)]
    [InlineData(ETutorialState.FIRST_RAYON, true, true)]
    [InlineData(ETutorialState.COMPLETED, true, true)]
    public void The_tutorial_step_opens_the_warehouse_then_the_shelves_and_stages(ETutorialState step, bool warehouse, bool shelvesAndStages)
    {
        Boot();
        var shelf = Shelf(0);
        var stage = Stage(1);
        Empty(shelf, 1);
        Carry(1);
        Wallet.IncreaseCurrency(100, 0f, 0f);
        int price = stage.GetStage()!.LeftPrice;
        // Written straight into the manager after the wallet and box set-up, so nothing done there
        // can change the row's step.
        Fields.Set(TutorialManager.Instance, "state", step);

        StandIn(AreaOf(Warehouse, "Warehouse"));
        // Three frames are enough to show the timer but not to finish a take. A collected box
        // would move FIRST_STOCK on to FIRST_RAYON and open the shelves, spoiling that row.
        Step(3);
        Assert.Equal(warehouse, TimerGroup.alpha == 1f);
        StandAside();
        Step(3);
        Assert.Equal(0f, TimerGroup.alpha); // leaving cancels the take whatever the step

        StandIn(AreaOf(stage, "Stage"));
        PhysicsStep(3);
        Assert.Equal(shelvesAndStages, stage.GetStage()!.LeftPrice < price);
        StandAside();
        Step(3);

        StandIn(AreaOf(shelf, "Rayon"));
        Rt.RunFor(0.3f);
        // With the gate closed, the place stays empty and the box stays in the stack.
        Assert.Equal(shelvesAndStages, !shelf.IsHasEmptyProductSlot());
        Assert.Equal(shelvesAndStages, !View.IsHasBox());
    }
}
