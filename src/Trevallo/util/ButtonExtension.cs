using Trevallo.Engine.Ui;

namespace Trevallo.Util;

public static class ButtonExtension
{
    /// <summary>
    /// Switches the button on or off with a look that keeps its own colours: no disabled tint,
    /// the whole object at half opacity instead.
    /// </summary>
    public static void SetAllInteractable(this Button button, bool interactable)
    {
        button.Interactable = interactable;
        button.DisabledColor = Color.White;
        button.SceneObject.AddOrGetComponent<OpacityGroup>().Alpha = interactable ? 1f : 0.5f;
    }
}
