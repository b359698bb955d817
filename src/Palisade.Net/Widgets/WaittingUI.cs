using Palisade.Engine;

namespace Palisade.Net;

/// <summary>
/// The waiting overlay of network calls: one cell per key, made once from the cell template under the given
/// parent (or the overlay itself) and then shown and hidden as calls start and end.
/// </summary>
public sealed class WaittingUI : NetSingleton<WaittingUI>
{
    public const string CellTemplatePath = TemplateAttribute.Root + "Payment/WaittingCell";

    public readonly List<Cell> cells = [];
    public readonly Dictionary<string, Cell> usedCells = new(StringComparer.Ordinal);

    /// <summary>The cell template; the shipped one when not set.</summary>
    public Template? cellTemp;

    protected override void OnInstanceCreated()
    {
        // A cell laid out in the scene itself is only a picture of the template: keep it out of sight.
        Transform.Find("CellTemp")?.GameObject.SetActive(false);
        cellTemp ??= World.Assets.GetTemplate(CellTemplatePath);
    }

    public void Show(GameObject parent, string? desc) => Show(parent.Name, parent, desc);

    public void Show(string key, GameObject? parent, string? desc)
    {
        if (!usedCells.TryGetValue(key, out var cell) || !cell.gameObject.Alive())
        {
            if (cell is not null)
            {
                // The node it was made under went away with its scene: make a fresh one.
                cells.Remove(cell);
            }
            if (cellTemp is null)
            {
                NetLog.Error($"WaittingUI: no cell template ({CellTemplatePath}); nothing shown for '{key}'");
                return;
            }
            var under = parent.Alive() ? parent! : GameObject;
            cell = new Cell(GameObject.Instantiate(cellTemp, under.Transform));
            usedCells[key] = cell;
            cells.Add(cell);
        }
        if (cell.status > 0)
        {
            return;
        }
        cell.gameObject.SetActive(true);
        if (cell.text_desc is { } label)
        {
            var hasText = !string.IsNullOrEmpty(desc);
            label.GameObject.SetActive(hasText);
            if (hasText)
            {
                label.Text = desc!;
            }
        }
    }

    public void Hide(string key)
    {
        if (usedCells.TryGetValue(key, out var cell))
        {
            cell.status = 0;
            if (cell.gameObject.Alive())
            {
                cell.gameObject.SetActive(false);
            }
        }
    }

    public bool HasOpenedUI() => cells.Exists(c => c.gameObject.Alive() && c.gameObject.ActiveSelf);

    /// <summary>One copy of the cell template.</summary>
    public sealed class Cell
    {
        public readonly UiWidget? rectTransform;
        public readonly GameObject gameObject;
        public readonly UiLabel? text_desc;
        public int status;

        public Cell(GameObject node)
        {
            rectTransform = node.GetComponent<UiWidget>();
            gameObject = node;
            node.Name = "Waitting_" + (node.Transform.Parent?.GameObject.Name ?? "");
            text_desc = node.Transform.Find("Content/Text")?.GameObject.GetComponent<UiLabel>();
            node.SetActive(true);
        }
    }
}

/// <summary>Keeps the UI's event-dispatch object unique across scenes.</summary>
public sealed class EventSystemSingle : NetSingleton<EventSystemSingle>;

/// <summary>Turns its object continuously at <see cref="speed"/> degrees per second of game time.</summary>
public sealed class ImageSpiner : Behaviour
{
    public float speed = -200f;
    public UiWidget? rtf;

    protected override void Start() => rtf = GetComponent<UiWidget>();

    protected override void Update() => Transform.LocalRotation += speed * Time.DeltaTime;
}

/// <summary>Binds a scene node and switches it on and off.</summary>
public class BaseCell
{
    public readonly UiWidget? rectTransform;
    public readonly GameObject gameObject;
    public readonly Transform transform;

    public BaseCell(GameObject node)
    {
        transform = node.Transform;
        rectTransform = node.GetComponent<UiWidget>();
        gameObject = node;
        node.SetActive(true);
    }

    public bool activeSelf
    {
        get => gameObject.ActiveSelf;
        set
        {
            if (gameObject.ActiveSelf != value)
            {
                gameObject.SetActive(value);
            }
        }
    }
}
