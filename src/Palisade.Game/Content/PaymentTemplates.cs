using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Shop;
using Palisade.Net;
using Palisade.Payment;
using static Palisade.Game.Content.UiKit;

namespace Palisade.Game.Content;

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
        static void None(GameObject _) { }
        var price = Label("Value", "$0", 64, Gold, 4).At(0, -8);
        price.GetComponent<UiLabel>()!.Size = new Vector2(360, 80);
        var status = Label("Status", "", 24, Cream, 4).At(0, -138);
        status.GetComponent<UiLabel>()!.Size = new Vector2(600, 66);
        var sandbox = Label("Sandbox", "Sandbox: this is a pretend payment, no real money moves.", 22, new Color(1f, 0.78f, 0.35f), 4).At(0, -214);
        sandbox.GetComponent<UiLabel>()!.Size = new Vector2(600, 30);
        var contact = TextButton("Button", 0, 0, "blue", "share", "Contact us", None, 220);
        contact.Scaled(0.8f);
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
                            TextButton("OnCredit", 150, 0, "orange", "play", "Card", None, 260)),
                        // Stands in for the channels while a page paid in the system browser is awaited.
                        new GameObject("BrowserWait").At(0, -70).Child(
                            TextButton("Done", -150, 0, "green", "play", "Done", None, 260),
                            TextButton("Cancel", 150, 0, "red", "close", "Cancel", None, 260))),
                    RoundButton("OnClose", 318, 226, "red", "close", 64, None),
                    new GameObject("Contact").At(0, -78).Child(contact),
                    status,
                    sandbox))
                .With(new DepositInfoUI { isSandbox = GameBootstrap.Options.PaymentSandbox }),
            Layers.Dialog);
    }

    /// <summary>
    /// The card form over the deposit dialog's place: six fields in two columns, each with its title, its box and
    /// a notice line under it; confirm below, close in the corner.
    /// </summary>
    [Template("Payment/CreditCardUI")]
    public static GameObject CardForm()
    {
        static void None(GameObject _) { }
        static GameObject Field(string name, float x, float y, string placeholder, int limit, float width = 300)
        {
            var text = Label("Text", "", 26, Color.White, 4);
            var label = text.GetComponent<UiLabel>()!;
            label.Size = new Vector2(width - 20, 40);
            label.Effect = LabelEffect.None;
            var input = new UiInput { Placeholder = placeholder, CharacterLimit = limit, Size = new Vector2(width, 48), Depth = 5, CaretColor = Cream };
            var notice = Label("Text", "", 18, new Color(1f, 0.55f, 0.45f), 4).At(14, 0);
            notice.GetComponent<UiLabel>()!.Size = new Vector2(width - 30, 24);
            return new GameObject(name).At(x, y).Child(
                Label("Title", "", 22, Cream, 4).At(0, 40),
                new GameObject("Back").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(width, 52), Depth = 2 }),
                new GameObject("Input").With(input, new BoxCollider2D { Size = new Vector2(width, 52) }).Child(text),
                new GameObject("Notice").At(0, -40).Child(
                    new GameObject("W").At(-width / 2 + 8, 0).With(new UiSprite { SpritePath = "Textures/UI/Icons/icon_close", Size = new Vector2(18, 18), Color = new Color(1f, 0.4f, 0.35f), Depth = 4 }),
                    new GameObject("R").At(-width / 2 + 8, 0).With(new UiSprite { SpritePath = "Textures/UI/Icons/icon_play", Size = new Vector2(18, 18), Color = new Color(0.5f, 1f, 0.5f), Depth = 4 }),
                    notice));
        }
        var cardStatus = Label("Status", "", 22, Cream, 4).At(0, -154);
        cardStatus.GetComponent<UiLabel>()!.Size = new Vector2(700, 56);
        return Layers.SetLayerRecursively(
            new GameObject("CreditCardUI").Scaled(0.01f).With(new UiPanel { Depth = 86 }).Child(
                new GameObject("Camera").With(new Camera { Depth = Layers.DialogCameraDepth + 6, CullingMask = Layers.Mask(Layers.Dialog) }),
                new GameObject("BlockTouch").With(
                    new UiSprite { Size = Cover, Color = new Color(0.02f, 0.01f, 0f, 0.62f) },
                    new BoxCollider2D { Size = Cover }),
                new GameObject("No_Main").Child(
                    new GameObject("Panel").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = new Vector2(780, 600), Depth = 1 }),
                    new GameObject("Title").At(0, 294).Child(
                        new GameObject("Plate").With(new UiSprite { SpritePath = "Textures/UI/Dialog/title_plate", Size = new Vector2(320, 90), Depth = 5 }),
                        Label("Label", "Card", 40, Cream, 6).At(0, 2)),
                    new GameObject("ScrollView").At(0, 30).Child(
                        new GameObject("Content").Child(
                            Field("InputField_Number", -170, 150, "1234 5678 9012 3456", 24),
                            Field("InputField_Date", 170, 150, "MM/YY", 7),
                            Field("InputField_CVC", -170, 30, "123", 4),
                            Field("InputField_First", 170, 30, "First", 30),
                            Field("InputField_Last", -170, -90, "Last", 30),
                            Field("InputField_Email", 170, -90, "name@example.com", 60))),
                    TextButton("OnConfirm", 0, -230, "green", "play", "Pay", None, 260),
                    // Stands in for Pay while the card page paid in the system browser is awaited.
                    new GameObject("BrowserWait").At(0, -230).Child(
                        TextButton("Done", -140, 0, "green", "play", "Done", None, 240),
                        TextButton("Cancel", 140, 0, "red", "close", "Cancel", None, 240)),
                    cardStatus,
                    RoundButton("_OnClose_", 368, 276, "red", "close", 64, None)))
                .With(new CreditCardUI()),
            Layers.Dialog);
    }

    /// <summary>
    /// The web checkout's strip while the payment page is open in its window: what the page is doing, back and close.
    /// Closing asks about the order; a paid one is credited even when closed early.
    /// </summary>
    [Template("Payment/WebViewCanvas")]
    public static GameObject WebCheckout()
    {
        static void None(GameObject _) { }
        var note = Label("Note", "Finish paying in the checkout window.", 30, Cream, 4).At(0, 0);
        note.GetComponent<UiLabel>()!.Size = new Vector2(900, 40);
        return Layers.SetLayerRecursively(
            new GameObject("WebViewCanvas").Scaled(0.01f).With(new UiPanel { Depth = 87 }).Child(
                new GameObject("Camera").With(new Camera { Depth = Layers.DialogCameraDepth + 7, CullingMask = Layers.Mask(Layers.Dialog) }),
                new GameObject("BlockTouch").With(
                    new UiSprite { Size = Cover, Color = new Color(0.02f, 0.01f, 0f, 0.7f) },
                    new BoxCollider2D { Size = Cover }),
                new GameObject("Toolbar").At(0, DialogTemplates.ScreenHeight / 2f - 90).Child(
                    new GameObject("Back").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(1180, 130), Depth = 1 }),
                    note,
                    RoundButton("Close", 540, 0, "red", "close", 64, None))
#if DEBUG
                , DeveloperPanel()
#endif
                )
                .With(new WebViewCanvas()),
            Layers.Dialog);
    }

#if DEBUG
    /// <summary>Debug builds: the order, the end address and URL parameters to commit by hand, and the helper scripts.</summary>
    private static GameObject DeveloperPanel()
    {
        static void None(GameObject _) { }
        static GameObject Field(string name, float y, string title, string placeholder)
        {
            var text = Label("Text", "", 22, Color.White, 4);
            var label = text.GetComponent<UiLabel>()!;
            label.Size = new Vector2(760, 36);
            label.Effect = LabelEffect.None;
            return new GameObject(name).At(0, y).Child(
                Label("Title", title, 22, Cream, 4).At(-500, 0),
                new GameObject("Back").At(80, 0).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(780, 44), Depth = 2 }),
                new GameObject("Input").At(80, 0).With(
                    new UiInput { Placeholder = placeholder, CharacterLimit = 2000, Size = new Vector2(780, 44), Depth = 5, CaretColor = Cream },
                    new BoxCollider2D { Size = new Vector2(780, 44) }).Child(text));
        }
        var js = Label("Text", "", 18, Cream, 4).At(80, 0);
        js.GetComponent<UiLabel>()!.Size = new Vector2(780, 150);
        return new GameObject("Editor").Child(
            new GameObject("Back").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = new Vector2(1180, 560), Depth = 1 }),
            Label("Title", "Checkout (developer)", 32, Cream, 4).At(0, 230),
            Field("order_id", 160, "order_id", ""),
            Field("end_url", 100, "end_url", "the address the page ended at"),
            Field("url_params", 40, "url_params", ""),
            new GameObject("js").At(0, -80).Child(
                Label("Title", "js", 22, Cream, 4).At(-500, 60),
                js,
                TextButton("Copy", -500, 0, "blue", "share", "Copy", None, 140)),
            TextButton("Commit", -120, -220, "green", "play", "Commit", None, 220),
            TextButton("Close", 120, -220, "red", "close", "Close", None, 220));
    }
#endif
}
