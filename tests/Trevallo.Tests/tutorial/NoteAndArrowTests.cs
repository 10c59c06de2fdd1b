/*
 * Checks how tutorial notes and arrows react to the static step events, which are invoked here by
 * hand. The behaviour tests build an object under a shared canvas, switch it off, raise a step as
 * started or completed, and move the host's clock to read text, opacity or position. Notes get
 * their listeners through an explicit AddListeners call; the arrow test makes no such call.
 */
using System.Numerics;

namespace Trevallo.Tests.Tutorial;

/// <summary>
/// The events are static, so tests that raise them must not overlap; xUnit runs the classes of one
/// collection one after another.
/// </summary>
[Collection("Host")]
public sealed class NoteAndArrowTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists when the canvas asks
    /// for the active scene.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject canvas;

    public NoteAndArrowTests()
    {
        canvas = SceneLoader.ActiveScene.CreateRoot("Canvas");
        canvas.AddBehaviour<Canvas>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object is switched off before the listeners are attached, so a later active state comes
    /// from an event, not from this setup.
    /// </summary>
    private TutorialNote Note(params int[] steps)
    {
        var o = new SceneObject("Note", canvas);
        var text = new SceneObject("Text", o).AddBehaviour<Text>();
        var hint = new SceneObject("Hint", o);
        var note = o.AddBehaviour(new TutorialNote { noteText = text, tapToContinue = hint, stepsToShow = [.. steps], opacity = o.AddBehaviour<OpacityGroup>() });
        o.SetActive(false);
        note.AddListeners();
        return note;
    }

    [Fact]
    public void The_step_texts_are_the_games_own()
    {
        var texts = TutorialNote.BuildStepTexts();
        Assert.Equal(21, texts.Count);
        Assert.Equal("Once you make your <color=#FE6241>Ante Bet</color>, tap on Deal.", texts[2]);
        Assert.Equal("<color=#1CFD37>Ace High</color> is not a bad hand so let’s play it!\nYour <color=#FE6241>Play Bet</color> will then match your <color=#FE6241>Ante Bet</color>.\nTap on PLAY to play this hand & automatically Raise.", texts[4]);
        Assert.Equal("Place your <color=#FDFD95>6 Card Bonus</color> bet.", texts[18]);
        Assert.Equal("<b>Please put a Bet on <color=#FDFD95>6 Card Bonus</color> to continue.<b>", TutorialNote.SpecialSixCardBonusText);
    }

    [Fact]
    public void A_note_fades_in_for_its_steps_out_on_completion_and_ignores_other_steps()
    {
        var note = Note(3, 4);
        TutorialHandler.OnTutorialStepStarted.Invoke(2);
        Assert.False(note.SceneObject.ActiveSelf);

        TutorialHandler.OnTutorialStepStarted.Invoke(3);
        Assert.True(note.SceneObject.ActiveSelf);
        Assert.Equal(TutorialNote.BuildStepTexts()[3], note.CurrentText);
        Assert.True(note.tapToContinue.ActiveSelf);
        // Half the fade should give about 0.5; the wide range leaves room for frame steps. Another
        // full fade time makes 1.5 fades, and alpha must stop at exactly 1.
        host.Advance(TutorialNote.FadeTime / 2);
        Assert.InRange(note.opacity.Alpha, 0.3f, 0.7f);
        host.Advance(TutorialNote.FadeTime);
        Assert.Equal(1f, note.opacity.Alpha);

        TutorialHandler.OnTutorialStepCompleted.Invoke(3);
        host.Advance(TutorialNote.FadeTime + 0.05);
        Assert.Equal(0f, note.opacity.Alpha);
        // Completion hides the note through its opacity alone; the object itself stays active.
        Assert.True(note.SceneObject.ActiveSelf);

        TutorialHandler.OnTutorialStepStarted.Invoke(4);
        Assert.False(note.tapToContinue.ActiveSelf);
        TutorialHandler.OnTutorialStepStarted.Invoke(5);
        Assert.Equal(TutorialNote.BuildStepTexts()[4], note.CurrentText);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(8, 9)]
    [InlineData(10, 11)]
    public void A_new_text_on_a_note_already_shown_fades_in_from_nothing(int first, int next)
    {
        // No completion comes between the two starts, so alpha is still 1 when the second text
        // arrives. It must drop to 0 inside the event call, before the clock moves.
        var note = Note(first, next);
        TutorialHandler.OnTutorialStepStarted.Invoke(first);
        host.Advance(TutorialNote.FadeTime + 0.05);
        Assert.Equal(1f, note.opacity.Alpha);

        TutorialHandler.OnTutorialStepStarted.Invoke(next);
        Assert.Equal(TutorialNote.BuildStepTexts()[next], note.CurrentText);
        Assert.Equal(0f, note.opacity.Alpha);
        host.Advance(TutorialNote.FadeTime / 2);
        Assert.InRange(note.opacity.Alpha, 0.3f, 0.7f);
        host.Advance(TutorialNote.FadeTime);
        Assert.Equal(1f, note.opacity.Alpha);
    }

    [Fact]
    public void The_special_requests_replace_the_text_once_per_listening()
    {
        var note = Note(10);
        TutorialHandler.OnTutorialStepStarted.Invoke(10);
        TutorialNote.OnShowSpecialPairPlustext.Invoke();
        Assert.Equal(TutorialNote.SpecialPairPlusText, note.CurrentText);
        // Starting step 10 again puts the normal text back, so the second request shows that the
        // first one used up the listener. AddListeners arms it again.
        TutorialHandler.OnTutorialStepStarted.Invoke(10);
        TutorialNote.OnShowSpecialPairPlustext.Invoke();
        Assert.Equal(TutorialNote.BuildStepTexts()[10], note.CurrentText);
        note.AddListeners();
        TutorialNote.OnShowSpecialPairPlustext.Invoke();
        Assert.Equal(TutorialNote.SpecialPairPlusText, note.CurrentText);
    }

    [Fact]
    public void An_arrow_bobs_10_units_up_and_back_for_its_steps_and_rests_on_its_place_when_hidden()
    {
        var o = new SceneObject("Arrow", canvas);
        o.Transform.AnchoredPosition = new Vector2(40f, -20f);
        var arrow = o.AddBehaviour(new TutorialArrow { stepsToShow = [2] });
        o.SetActive(false);

        TutorialHandler.OnTutorialStepStarted.Invoke(1);
        Assert.False(o.ActiveSelf);
        TutorialHandler.OnTutorialStepStarted.Invoke(2);
        Assert.True(arrow.IsBobbing);
        // The arrow's place is y -20: one move takes it to -10, the next back to -20. The further
        // half move leaves it off its place, so the exact comparison after hiding proves a reset.
        host.Advance(arrow.timeToMove);
        Assert.Equal(-10f, o.Transform.AnchoredPosition.Y, 0.5f);
        host.Advance(arrow.timeToMove);
        Assert.Equal(-20f, o.Transform.AnchoredPosition.Y, 0.5f);
        host.Advance(arrow.timeToMove / 2);

        TutorialHandler.OnTutorialStepCompleted.Invoke(2);
        Assert.True(arrow.IsBobbing);
        TutorialNotEnoughChips.OnShowed.Invoke();
        Assert.False(o.ActiveSelf);
        Assert.Equal(new Vector2(40f, -20f), o.Transform.AnchoredPosition);
        // The second run must top out at -10 again, which it would miss if the bob began from
        // where the arrow had stopped.
        TutorialHandler.OnTutorialStepStarted.Invoke(2);
        host.Advance(arrow.timeToMove);
        Assert.Equal(-10f, o.Transform.AnchoredPosition.Y, 0.5f);
        TutorialHandler.OnTutorialFinished.Invoke();
        Assert.False(o.ActiveSelf);
    }
}
