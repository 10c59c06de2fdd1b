/*
 * Checks the helpers that extend scene objects and buttons, and what VelEmoji answers away from
 * Android. Tests that build scene objects first open a HeadlessHost with using, which disposes it
 * when the test ends.
 */
namespace Trevallo.Tests.Util;

[Collection("Host")]
public class SceneObjectExtensionTests : HostState
{
    [Fact]
    public void AddOrGetComponent_adds_once_and_then_returns_the_same_behaviour()
    {
        using var host = new HeadlessHost();
        var sceneObject = new SceneObject("Panel");

        var first = sceneObject.AddOrGetComponent<OpacityGroup>();
        var second = sceneObject.AddOrGetComponent<OpacityGroup>();

        Assert.Same(first, second);
        Assert.Single(sceneObject.Behaviours);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.5f)]
    public void A_button_switched_off_keeps_its_colours_at_half_opacity(bool interactable, float alpha)
    {
        using var host = new HeadlessHost();
        var sceneObject = new SceneObject("Login");
        var button = sceneObject.AddBehaviour<Button>();

        button.SetAllInteractable(interactable);

        Assert.Equal(interactable, button.Interactable);
        Assert.Equal(Color.White, button.DisabledColor);
        // The test adds only the Button, so the OpacityGroup comes from SetAllInteractable.
        // Dimming goes through its alpha, while a white DisabledColor leaves the colours untinted.
        Assert.Equal(alpha, sceneObject.GetBehaviour<OpacityGroup>()!.Alpha);
    }

    [Fact]
    public void Off_android_emoji_are_supported_and_there_is_no_api_level()
    {
        Assert.True(VelEmoji.IsSupported);
        // There is no default level to fall back on, so a caller has to know the platform before
        // asking.
        Assert.Throws<PlatformNotSupportedException>(() => VelEmoji.GetSDKInt());
    }
}
