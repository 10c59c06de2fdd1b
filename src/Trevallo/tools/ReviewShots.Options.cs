using Trevallo.Engagement;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Tools;

internal sealed partial class ReviewShots
{
    /// <summary>The options from the lobby's gear and from the table's, and both pages of the rate-us prompt.</summary>
    private void OptionsAndRateUs()
    {
        if (SceneLoader.ActiveScene.Name != SceneNames.Lobby)
            SceneLoader.LoadScene(SceneNames.Lobby);
        driver.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby && WindowDriver.CanTap(LobbyPlayButton()));
        // The top row is laid out in the lobby's first frames.
        driver.Step(Settle);
        var lobbyOptions = Lobby().GetBehaviourInChildren<OptionsPopup>()!;
        OptionsShot(lobbyOptions, "lobby-options");
        driver.PressBack();
        driver.RunUntil(() => !lobbyOptions.IsShown);

        var table = OpenTable();
        var tableOptions = table.PopupLayer.GetBehaviourInChildren<OptionsPopup>()!;
        // Seen as a player in the EU, so the consent button is in the picture too.
        var inEU = GlobalsAccessor.UserWithinEU;
        GlobalsAccessor.UserWithinEU = true;
        OptionsShot(tableOptions, "table-options-eu-player");
        GlobalsAccessor.UserWithinEU = inEU;
        driver.Tap(tableOptions.closeButton.SceneObject);
        driver.RunUntil(() => !tableOptions.IsShown);

        // What the review trigger calls at a winning hand after 50 hands.
        var prompt = table.PopupLayer.GetBehaviourInChildren<RateUsPopup>()!;
        if (!ProfileServices.Current.RateUs.ShowRateUsPopup())
            throw new InvalidOperationException("the table has no rate-us prompt to show");
        driver.RunUntil(() => prompt.IsShown && WindowDriver.CanTap(prompt.yes1Button.SceneObject));
        driver.Step(Settle);
        Shot("rate-us-enjoying");
        driver.Tap(prompt.yes1Button.SceneObject);
        driver.RunUntil(() => WindowDriver.CanTap(prompt.closeButton.SceneObject));
        driver.Step(Settle);
        Shot("rate-us-rate");
        driver.Tap(prompt.closeButton.SceneObject);
        driver.RunUntil(() => !prompt.IsShown);
    }

    private void OptionsShot(OptionsPopup options, string name)
    {
        driver.Tap(options.openButton.SceneObject);
        driver.RunUntil(() => options.IsShown && WindowDriver.CanTap(options.closeButton.SceneObject));
        driver.Step(Settle);
        Shot(name);
    }
}
