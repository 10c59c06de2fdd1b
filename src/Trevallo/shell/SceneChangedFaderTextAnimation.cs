using System.Collections;
using Trevallo.Engine.Core;

namespace Trevallo.Shell;

/// <summary>The loading overlay's cycling text: shows one text of <see cref="texts"/> at a time, the next every 0.5 seconds.</summary>
public sealed class SceneChangedFaderTextAnimation : Behaviour
{
    public const float Interval = 0.5f;

    public List<SceneObject> texts = [];

    /// <summary>The index of the text shown next.</summary>
    public int textCounter;

    private Routine? cycling;

    public bool IsAnimating => cycling is { IsRunning: true };

    /// <summary>Starts the cycling from the first text.</summary>
    public void StartAnimation()
    {
        StopAnimation();
        textCounter = 0;
        if (!IsActiveAndEnabled)
            return;
        cycling = StartRoutine(ChangeText());
    }

    public void StopAnimation()
    {
        StopRoutine(cycling);
        cycling = null;
    }

    private IEnumerator ChangeText()
    {
        // Real time: the overlay keeps its pace whatever the game's time scale.
        var wait = new WaitForSecondsRealtime(Interval);
        while (texts.Count > 0)
        {
            if (textCounter >= texts.Count)
                textCounter = 0;
            for (var i = 0; i < texts.Count; i++)
                texts[i].SetActive(i == textCounter);
            textCounter = (textCounter + 1) % texts.Count;
            yield return wait;
        }
    }
}
