using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// Base of the scene UI controllers: opens and closes dialogs from their templates with a slide and fade on
/// real time, keeps the stack of open dialogs (class-wide, across scenes), and runs the door transition.
/// Subclasses hook in through <see cref="HookedBehaviour.OnCreated"/>, <see cref="HookedBehaviour.OnStarted"/>, <see cref="HookedBehaviour.OnFrame"/>,
/// <see cref="HookedBehaviour.OnAfterFrame"/> and <see cref="AssignObject"/>.
/// </summary>
public class UIController : HookedBehaviour, IScreen
{
    Camera? ISceneView.ViewCamera => camera;

    GameObject? IScreen.ShowBlockingDialog(string dialogName, float duration, string[]? agruments, Action? onCloseComplete) =>
        ShowDialog(dialogName, duration, agruments, null, onCloseComplete, DialogController.ShowDialogType.FromTop, true, false, true);

    public const string UiRootName = "UI Root";
    public const string DialogFolder = "UI/Dialogs/";
    public const string TransitionTemplate = "UI/Transition";
    public const string PosTemplate = "PosUI";
    public const string DialogRootTemplate = "UI/Dialogs/Dialog Root";
    public const string DialogRootName = "Dialog Root";

    /// <summary>Depth of the oldest dialog once another opens over it; each younger one is one lower.</summary>
    public const int BackDialogDepth = 48;

    /// <summary>Depth of the dialog that comes to the front when the one above it closes.</summary>
    public const int FrontDialogDepth = 100;

    /// <summary>Names of the anchors, by the index that show and close types select.</summary>
    public static readonly IReadOnlyList<string> PosNames = ["Pos_Left", "Pos_Top", "Pos_Right", "Pos_Bottom", "Pos_Center"];

    public GameObject? uiRoot;

    /// <summary>The UI camera, child "Camera" of the UI root.</summary>
    public Camera? camera;

    public Template? pf_transition;
    public GameObject? dialogPanel;
    public Transform?[] pos = new Transform?[5];

    /// <summary>True once the scene's transition template is at hand.</summary>
    public virtual bool CanTransition => pf_transition is not null;

    protected sealed override void Awake()
    {
        Master.UI ??= this;
        FindSceneParts();
        BindDialogRoot();
        Layers.HideOverlaysFromSceneCameras(World);
        AssignObject();
        OnCreated();
    }

    protected sealed override void Start() => OnStarted();

    protected sealed override void Update()
    {
        Dialog.DropDestroyed();
        var input = World.Input;
        if (Master.UI == this && (input.GetKeyDown(Key.F11) || (input.GetKeyDown(Key.Enter) && input.GetKey(Key.Alt))))
        {
            SettingsDialog.ToggleFullScreen();
        }
        if (Master.UI == this && World.Input.GetKeyDown(Key.Escape) && KeysOpen && Dialog.listDialogShowing.Count > 0)
        {
            EscapeTopDialog();
        }
        OnFrame();
    }

    /// <summary>
    /// Keys reach the screen only while no door moves (a key then would act on a scene that is going) and no
    /// text field has the keyboard.
    /// </summary>
    protected bool KeysOpen => !World.Ui.IsTyping && Palisade.Game.Ui.Transition.Current is null;

    /// <summary>Escape for the screen itself: pressed this step, keys open and no dialog up (the front dialog takes it then).</summary>
    protected bool EscapeForScreen => World.Input.GetKeyDown(Key.Escape) && KeysOpen && Dialog.listDialogShowing.Count == 0;

    /// <summary>Escape on a dialog does what its own way out does; a dialog on its way out takes no more keys.</summary>
    private static void EscapeTopDialog()
    {
        var top = Dialog.listDialogShowing[^1];
        if (Dialog.IsClosing(top) || top.GetComponent<DialogController>() is not { } dialog)
        {
            return;
        }
        dialog.OnEscape();
    }

    protected sealed override void LateUpdate() => OnAfterFrame();

    protected override void OnDestroy()
    {
        StopAllRoutines();
        CancelInvoke();
    }

    protected virtual void AssignObject() { }

    private void FindSceneParts()
    {
        pf_transition = Master.GetTemplateByPath(TransitionTemplate);
        uiRoot = GameObject.Find(UiRootName);
        if (uiRoot is null)
        {
            DebugLog.LogWarning($"{GetType().Name} on '{Name}': the scene has no \"{UiRootName}\"; no UI camera, dialog anchors or dialog panel");
            return;
        }
        // A camera given in the scene content stays when the root has none of its own.
        if (Master.GetChildByName(uiRoot, "Camera")?.GetComponent<Camera>() is { } uiCamera)
        {
            camera = uiCamera;
        }
        dialogPanel = Master.GetChildByName(uiRoot, "Dialogs");
        if (Master.GetChildByName(uiRoot, PosTemplate) is null && Master.GetTemplateByPath(PosTemplate) is { } posTemplate)
        {
            GameObject.Instantiate(posTemplate, uiRoot.Transform).Name = PosTemplate;
        }
        for (var i = 0; i < pos.Length; i++)
        {
            pos[i] = Master.GetChildByName(uiRoot, PosNames[i])?.Transform;
            if (pos[i] is null)
            {
                DebugLog.LogWarning($"{GetType().Name} on '{Name}': no anchor \"{PosNames[i]}\" under \"{UiRootName}\"");
            }
        }
    }

    private void BindDialogRoot()
    {
        var root = Dialog.root;
        if (root is null)
        {
            root = World.FindIncludingInactive(DialogRootName);
            if (root is null && Master.GetTemplateByPath(DialogRootTemplate) is { } template)
            {
                root = GameObject.Instantiate(template, Vector3.Zero);
            }
            if (root is null)
            {
                DebugLog.LogError($"{GetType().Name} on '{Name}': no dialog root; dialogs cannot be shown");
                return;
            }
            // The root outlives the scene that made it; the dialogs on it do not (see below).
            GameObject.DontDestroyOnLoad(root);
            Dialog.root = root;
        }
        Dialog.blackPanel = Master.GetChildByName(root, "Blackpanel");
        Dialog.blockTouch = Master.GetChildByName(root, "BlockTouch");
        Dialog.camera = Master.GetChildByName(root, "Camera")?.GetComponent<Camera>();
        if (Dialog.listDialogShowing.Count > 0)
        {
            if (Dialog.IsOwnerAlive)
            {
                // A second controller in the same scene: the dialogs already up stay up.
                return;
            }
            // A dialog of the scene that went would stay on the stack unseen and keep the new scene from
            // pausing or going back: the scene change closes it.
            Dialog.DropLeftovers();
        }
        root.SetActive(false);
    }

    /// <summary>A named object under the UI root, or null with a warning: the scene's content lacks it.</summary>
    protected GameObject? FindUnderUiRoot(string name)
    {
        var found = Master.GetChildByName(uiRoot, name);
        if (found is null)
        {
            DebugLog.LogWarning($"{GetType().Name}: no \"{name}\" under \"{UiRootName}\"");
        }
        return found;
    }

    /// <summary>World position of anchor <paramref name="index"/>, or null when the scene lacks it.</summary>
    private Vector3? Anchor(int index) =>
        index >= 0 && index < pos.Length && pos[index] is { } t && t.GameObject.Alive() ? t.Position : null;

    // ------------------------------------------------------------------ dialogs

    /// <summary>
    /// Opens the dialog "UI/Dialogs/" + <paramref name="dialogName"/> in front of the open ones: it fades in and
    /// slides from the anchor of <paramref name="showDialogType"/> to the centre over <paramref name="duration"/>
    /// real seconds, then <see cref="DialogController.OnShowComplete"/> and <paramref name="onComplete"/> run.
    /// <paramref name="isTouchAnywhereToCloseDialog"/> is accepted and not acted on. Returns the dialog, or null
    /// when there is no such template (nothing is shown then).
    /// </summary>
    public GameObject? ShowDialog(string dialogName, float duration, string[]? agruments = null, Action? onComplete = null,
        Action? onCloseComplete = null, DialogController.ShowDialogType showDialogType = DialogController.ShowDialogType.FromTop,
        bool isBlockTouch = true, bool isTouchAnywhereToCloseDialog = false, bool isHightlight = true)
    {
        var template = Master.GetTemplateByPath(DialogFolder + dialogName);
        if (template is null)
        {
            DebugLog.LogWarning($"Dialog \"{dialogName}\" has no template; nothing is shown");
            return null;
        }
        var root = Dialog.root;
        if (root is null)
        {
            DebugLog.LogError($"Dialog \"{dialogName}\" cannot be shown: there is no dialog root");
            return null;
        }
        Dialog.DropDestroyed();
        Dialog.owner = this;
        root.SetActive(true);
        Dialog.blockTouch?.SetActive(isBlockTouch);
        Dialog.blackPanel?.SetActive(isHightlight);
        var list = Dialog.listDialogShowing;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].GetComponent<UiPanel>() is { } back)
            {
                back.Depth = BackDialogDepth - i;
            }
        }

        var dialog = GameObject.Instantiate(template, root.Transform);
        Layers.SetLayerRecursively(dialog, Layers.Dialog);
        DebugLog.Log($"Dialog \"{dialogName}\" opens");
        var controller = dialog.GetComponent<DialogController>();
        if (controller is null)
        {
            DebugLog.LogWarning($"Dialog \"{dialogName}\" has no DialogController; it opens without arguments or close action");
        }
        else
        {
            try
            {
                controller.OnOpen(agruments ?? [], onCloseComplete);
            }
            catch (Exception e)
            {
                // The dialog still joins the stack, so it can close and the blocker comes off again.
                DebugLog.LogError($"Dialog \"{dialogName}\" failed to open: {e}");
            }
        }
        var panel = dialog.GetComponent<UiPanel>();
        if (panel is null)
        {
            DebugLog.LogWarning($"Dialog \"{dialogName}\" has no panel on its root; one is added");
            panel = dialog.AddComponent(new UiPanel { Depth = BackDialogDepth + 2 });
        }
        panel.Alpha = 0;
        Tween.Alpha(panel, 1, duration).SetRealTime();
        list.Add(dialog);
        Dialog.CoverBehind(panel.Depth);

        // A type outside the five anchors leaves the dialog where its template put it.
        if (Anchor((int)showDialogType) is { } from)
        {
            dialog.Transform.Position = from;
        }
        var centre = Anchor((int)DialogController.ShowDialogType.Center) ?? root.Transform.Position;
        Tween.Move(dialog, centre, duration).SetRealTime().OnComplete(() =>
        {
            if (controller.Alive())
            {
                controller!.OnShowComplete();
            }
            onComplete?.Invoke();
        });
        return dialog;
    }

    /// <summary>
    /// Closes an open dialog: it fades out and slides to the anchor of <paramref name="closeDialogType"/> (the top
    /// for any type outside the four) over <paramref name="speed"/> real seconds; then the dialog below comes to
    /// the front (or the root, dimming and blocker go), <paramref name="onComplete"/> runs with the dialog still
    /// listed, and the dialog is destroyed. A dialog already closing is left to its first close.
    /// The last three flags are accepted and not acted on.
    /// </summary>
    public void CloseDialog(GameObject? dialog, float speed, Action? onComplete = null,
        DialogController.CloseDialogType closeDialogType = DialogController.CloseDialogType.ToTop,
        bool isBlockTouch = true, bool isTouchAnywhereToCloseDialog = false, bool isHightlight = true)
    {
        if (!dialog.Alive())
        {
            DebugLog.LogWarning("CloseDialog: the dialog is already gone; nothing to close");
            return;
        }
        if (!Dialog.BeginClose(dialog!))
        {
            return;
        }
        var index = (int)closeDialogType is >= 0 and <= 3 ? (int)closeDialogType : (int)DialogController.CloseDialogType.ToTop;
        var target = Anchor(index) ?? dialog!.Transform.Position;
        if (dialog!.GetComponent<UiPanel>() is { } panel)
        {
            panel.Alpha = 1;
            Tween.Alpha(panel, 0, speed).SetRealTime();
        }
        Tween.Move(dialog, target, speed).SetRealTime().OnComplete(() => Dialog.FinishClose(dialog, onComplete));
    }

    // ------------------------------------------------------------------ transition

    /// <summary>
    /// Runs the door transition: <paramref name="onHalfComplete"/> when the doors are shut (callers load the next
    /// scene there), <paramref name="onComplete"/> when they are open again. Without a transition template both
    /// run at once.
    /// </summary>
    public virtual void Transition(Action? onHalfComplete, Action? onComplete, float time, float delay)
    {
        if (pf_transition is null)
        {
            DebugLog.LogWarning("No transition template; the scene changes without doors");
            onHalfComplete?.Invoke();
            onComplete?.Invoke();
            return;
        }
        var go = GameObject.Instantiate(pf_transition, Vector3.Zero);
        if (go.GetComponent<Palisade.Game.Ui.Transition>() is not { } doors)
        {
            DebugLog.LogWarning($"The transition template has no {nameof(Palisade.Game.Ui.Transition)} component; the scene changes without doors");
            GameObject.Destroy(go);
            onHalfComplete?.Invoke();
            onComplete?.Invoke();
            return;
        }
        doors.Play(onHalfComplete, onComplete, time, delay);
    }

    // ------------------------------------------------------------------ shared dialog state

    /// <summary>The dialog root, its parts and the open dialogs: one set per world, kept across scenes.</summary>
    public static class Dialog
    {
        private sealed class State
        {
            public GameObject? root;
            public GameObject? blackPanel;
            public GameObject? blockTouch;
            public readonly HashSet<GameObject> closing = [];
            public UIController? owner;
        }

        private static readonly WorldLocal<State> Current = new(() => new State());

        /// <summary>The dialog layer's camera.</summary>
        public static Camera? camera { get => DialogLayer.Camera; set => DialogLayer.Camera = value; }

        /// <summary>Parent of every dialog; inactive while none is open.</summary>
        public static GameObject? root { get => Alive(Current.Value.root); set => Current.Value.root = value; }

        /// <summary>Full-screen dimming behind the dialogs.</summary>
        public static GameObject? blackPanel { get => Alive(Current.Value.blackPanel); set => Current.Value.blackPanel = value; }

        /// <summary>Full-screen wall that keeps touches from what lies behind the dialogs.</summary>
        public static GameObject? blockTouch { get => Alive(Current.Value.blockTouch); set => Current.Value.blockTouch = value; }

        /// <summary>The open dialogs, oldest first.</summary>
        public static List<GameObject> listDialogShowing => DialogLayer.Showing;

        /// <summary>The scene controller that opened the dialogs now up.</summary>
        internal static UIController? owner { get => Current.Value.owner.OrNull(); set => Current.Value.owner = value; }

        internal static bool IsOwnerAlive => Current.Value.owner.Alive();

        /// <summary>
        /// Only the front dialog takes touches: the blocker and the dimming sit just under it, over every dialog
        /// behind it, so a tap beside or through the front dialog reaches nothing.
        /// </summary>
        internal static void CoverBehind(int frontDepth)
        {
            if (blockTouch?.GetComponent<UiPanel>() is { } wall)
            {
                wall.Depth = frontDepth - 1;
            }
            if (blackPanel?.GetComponent<UiPanel>() is { } dim)
            {
                dim.Depth = frontDepth - 2;
            }
        }

        /// <summary>Closes, without their close actions, the dialogs left by a scene that has gone.</summary>
        internal static void DropLeftovers()
        {
            var state = Current.Value;
            foreach (var d in listDialogShowing)
            {
                if (d.Alive())
                {
                    DebugLog.LogWarning($"Dialog '{d.Name}' was still open when its scene went; it is closed");
                    GameObject.Destroy(d);
                }
            }
            listDialogShowing.Clear();
            state.closing.Clear();
            state.owner = null;
        }

        /// <summary>True from a dialog's close until it is destroyed.</summary>
        public static bool IsClosing(GameObject? dialog) => dialog is not null && Current.Value.closing.Contains(dialog);

        private static GameObject? Alive(GameObject? go) => go.Alive() ? go : null;

        /// <summary>Marks a dialog as closing; false when it already was.</summary>
        internal static bool BeginClose(GameObject dialog) => Current.Value.closing.Add(dialog);

        /// <summary>The end of a close: the stack moves on, the continuation runs, the dialog goes.</summary>
        internal static void FinishClose(GameObject dialog, Action? onComplete)
        {
            var state = Current.Value;
            var list = listDialogShowing;
            if (list.Contains(dialog))
            {
                if (list.Count > 1)
                {
                    if (list[^2].GetComponent<UiPanel>() is { } front)
                    {
                        front.Depth = FrontDialogDepth;
                        CoverBehind(front.Depth);
                    }
                }
                else
                {
                    HideRoot();
                }
            }
            try
            {
                onComplete?.Invoke();
            }
            catch (Exception e)
            {
                DebugLog.LogError($"The close action of dialog '{dialog.Name}' failed: {e}");
            }
            list.Remove(dialog);
            state.closing.Remove(dialog);
            GameObject.Destroy(dialog);
        }

        /// <summary>Forgets dialogs destroyed by someone else, so a lost dialog cannot leave the screen blocked.</summary>
        internal static void DropDestroyed()
        {
            if (!World.HasCurrent || Current.ValueOrNull is not { } state)
            {
                return;
            }
            state.closing.RemoveWhere(static d => !d.Alive());
            if (listDialogShowing.RemoveAll(static d => !d.Alive()) > 0 && listDialogShowing.Count == 0)
            {
                HideRoot();
            }
        }

        private static void HideRoot()
        {
            root?.SetActive(false);
            blockTouch?.SetActive(false);
            blackPanel?.SetActive(false);
        }
    }
}
