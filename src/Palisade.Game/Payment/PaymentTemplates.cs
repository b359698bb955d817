/*
 * Builds small object trees in code, where other games would load prefabs, and tags each builder
 * with the path of its template. A builder takes no arguments and keeps nothing between calls, so
 * calling it twice gives two separate objects; holding on to a single instance is up to the
 * caller. Most results are a bare object carrying one component that does the work, while the
 * waiting cell and the deposit dialog are full layouts. The configuration and the deposit dialog
 * read GameBootstrap.Options as they are built, so the options must be in place first. Panel
 * depths set the stacking: 85 for the deposit dialog, 90 for the waiting overlay, 95 for its cell.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Shop;
using Palisade.Net;
using Palisade.Payment;
using static Palisade.Game.Content.UiKit;

namespace Palisade.Game.Payment;

/// <summary>
/// The persistent objects of the service clients: the payment configuration (its values from the deployment's
/// settings), the game-server dispatcher, the waiting overlay with its cell, and the event-system object.
/// </summary>
public static class PaymentTemplates
{
    /// <summary>
    /// Centred, this reaches 80 units past the left and right screen edges and 60 past the top and
    /// bottom. Backdrops and their colliders share it, so the darkened area and the area that takes
    /// touches stay the same.
    /// </summary>
    private static readonly Vector2 Cover = new(DialogTemplates.ScreenWidth + 160, DialogTemplates.ScreenHeight + 120);

    /// <summary>
    /// The payment options are converted once, while the object is built.
    /// </summary>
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

    /// <summary>
    /// The object's name, CellTemp, differs from the last part of its template path, so a search by
    /// name must use CellTemp. The collider matches the backdrop, and the text starts empty.
    /// </summary>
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

    [Template("Payment/PayCenterManager")]
    public static GameObject PayCenterDispatcher() =>
        new GameObject("PayCenterManager").With(new PayCenterManager());

    [Template("Payment/PendingOrderWatcher")]
    public static GameObject Watcher() =>
        new GameObject("PendingOrderWatcher").With(new PendingOrderWatcher());

    [Template("Shop/IAPManager")]
    public static GameObject Router() =>
        new GameObject("IAPManager").With(new IAPManager());

    [Template("Shop/AdSetting")]
    public static GameObject Adverts() =>
        new GameObject("AdSetting").With(new AdSetting());

    /// <summary>
    /// The deposit dialog over every scene, under the waiting overlay: price, the PayPal and card buttons, close and
    /// contact; its full-screen "BlockTouch" keeps touches from whatever lies beneath.
    /// </summary>
    [Template("Payment/DepositInfoUI")]
    public static GameObject Deposit()
    {
        // The button helpers take a click handler; this one does nothing, so building the layout
        // gives the buttons no action of their own.
        static void None(GameObject _) { }
        // Kept in a local because its box is resized before it joins the tree below; the position
        // is relative to Amount, not to the dialog.
        var price = Label("Value", "$0", 64, Gold, 4).At(0, -8);
        price.GetComponent<UiLabel>()!.Size = new Vector2(360, 80);
        // Measured from centres, this box spans y -171 to -105 and the sandbox note -229 to -199,
        // so the two do not overlap and both stay above the panel's lower edge at -250.
        var status = Label("Status", "", 24, Cream, 4).At(0, -138);
        status.GetComponent<UiLabel>()!.Size = new Vector2(600, 66);
        // Built whatever the payment mode; the mode itself reaches the dialog only through
        // isSandbox on the component.
        var sandbox = Label("Sandbox", "Sandbox: this is a pretend payment, no real money moves.", 22, new Color(1f, 0.78f, 0.35f), 4).At(0, -214);
        sandbox.GetComponent<UiLabel>()!.Size = new Vector2(600, 30);
        // Sits at 0, 0 because its Contact parent carries the offset.
        var contact = TextButton("Button", 0, 0, "blue", "share", "Contact us", None, 220);
        // Shrinks the 220-wide button to 176 on screen units of the dialog, label and icon
        // included.
        contact.Scaled(0.8f);
        // The layer is set last, on the finished tree, because the dialog's camera draws only the
        // Dialog layer and a child added afterwards would be missed. DepositInfoUI is likewise
        // attached to the root after its children.
        return Layers.SetLayerRecursively(
            new GameObject("DepositInfoUI").Scaled(0.01f).With(new UiPanel { Depth = 85 }).Child(
                // Its own camera: the dialog root's shows only while a game dialog is up, and the waiting overlay needs one too.
                new GameObject("Camera").With(new Camera { Depth = Layers.DialogCameraDepth + 5, CullingMask = Layers.Mask(Layers.Dialog) }),
                new GameObject("BlockTouch").With(
                    new UiSprite { Size = Cover, Color = new Color(0.02f, 0.01f, 0f, 0.62f) },
                    new BoxCollider2D { Size = Cover }),
                new GameObject("No_Main").Child(
                    new GameObject("Panel").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = new Vector2(680, 500), Depth = 1 }),
                    new GameObject("Title").At(0, 244).Child(
                        new GameObject("Plate").With(new UiSprite { SpritePath = "Textures/UI/Dialog/title_plate", Size = new Vector2(320, 90), Depth = 5 }),
                        Label("Label", "Checkout", 40, Cream, 6).At(0, 2)),
                    new GameObject("Info").At(0, 70).Child(
                        new GameObject("Amount").At(0, 70).Child(
                            Label("Caption", "Price", 28, Cream, 3).At(0, 48),
                            new GameObject("Back").At(0, -6).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(300, 84), Depth = 2 }),
                            price),
                        new GameObject("Channels").At(0, -70).Child(
                            TextButton("OnPaypal", -150, 0, "green", "play", "PayPal", None, 260),
                            TextButton("OnCredit", 150, 0, "orange", "play", "Card", None, 260))),
                    RoundButton("OnClose", 318, 226, "red", "close", 64, None),
                    new GameObject("Contact").At(0, -78).Child(contact),
                    status,
                    sandbox))
                .With(new DepositInfoUI { isSandbox = GameBootstrap.Options.PaymentSandbox }),
            Layers.Dialog);
    }
}
