using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Net;

namespace Palisade.Game.Payment;

/// <summary>
/// The persistent objects of the service clients: the payment configuration (its values from the deployment's
/// settings), the game-server dispatcher, the waiting overlay with its cell, and the event-system object.
/// </summary>
public static class PaymentTemplates
{
    private static readonly Vector2 Cover = new(DialogTemplates.ScreenWidth + 160, DialogTemplates.ScreenHeight + 120);

    [Template("Payment/FunctionDefine")]
    public static GameObject Config() =>
        new GameObject("FunctionDefine").With(FunctionDefine.From(GameBootstrap.Options.Payment));

    [Template("Payment/HttpManager")]
    public static GameObject Dispatcher() =>
        new GameObject("HttpManager").With(new HttpManager());

    [Template("Payment/EventSystem")]
    public static GameObject EventSystem() =>
        new GameObject("EventSystem").With(new EventSystemSingle());

    /// <summary>Above every dialog: a call in flight covers the screen until its answer arrives.</summary>
    [Template("Payment/WaittingUI")]
    public static GameObject Overlay() => Layers.SetLayerRecursively(
        new GameObject("WaittingUI").Scaled(0.01f).With(new UiPanel { Depth = 90 }, new WaittingUI()),
        Layers.Dialog);

    [Template("Payment/WaittingCell")]
    public static GameObject Cell() => Layers.SetLayerRecursively(
        new GameObject("CellTemp").With(
            new UiPanel { Depth = 95 },
            new UiSprite { Size = Cover, Color = new Color(0.02f, 0.01f, 0f, 0.55f) },
            new BoxCollider2D { Size = Cover }).Child(
            new GameObject("Spinner").At(0, 40).With(new UiSprite { Size = new Vector2(40, 40), Color = UiKit.Cream, Depth = 2 }, new ImageSpiner()),
            new GameObject("Content").At(0, -40).Child(
                UiKit.Label("Text", "", 28, UiKit.Cream, 3))),
        Layers.Dialog);
}
