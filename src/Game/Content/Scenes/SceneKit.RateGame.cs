using System.Numerics;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>
    /// The thank-you dialog at the end of what this version offers: the component on
    /// <paramref name="game"/> (the object named "Game") and the dialog "RateGameDialog" with its
    /// message in "DialogBackground/DialogMessage" and its two buttons, shown over a dimmed view.
    /// </summary>
    public static RateGameDialog RateGameDialog(GameObject game)
    {
        var canvas = UiFactory.CreateCanvas("RateGameCanvas", sortOrder: 50);
        var dim = UiFactory.CreateImage("RateGameDialog", canvas.Transform, new Vector4(0f, 0f, 0f, 0.55f));
        dim.GetComponent<RectTransform>()!.StretchToParent();
        dim.GameObject.AddComponent<ModalPanel>();

        var background = UiFactory.CreatePanel("DialogBackground", dim.Transform);
        background.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180f, 600f));
        var message = UiFactory.CreateLabel("DialogMessage", background.Transform, "", 38f, TextAlignment.MiddleLeft);
        message.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(1060f, 360f));

        var rate = UiFactory.CreateButton("RateGameButton", background.Transform, "Rate the game", InputButtons.RateGame);
        rate.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200f, -205f), new Vector2(360f, 76f));
        var close = UiFactory.CreateButton("CloseRateGameDialogButton", background.Transform, "Close", InputButtons.CloseRateGameDialog);
        close.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200f, -205f), new Vector2(360f, 76f));

        return game.AddComponent<RateGameDialog>();
    }
}
