using System.Numerics;

namespace Greyhalls.Platform.UI;

/// <summary>A choice among captions: a click opens the list, a click on an item chooses it.</summary>
/// <remarks>
/// While the list is open it lies above every canvas and takes the next press: a press on an item sets
/// <see cref="Value"/> to its index, any press closes the list, and nothing underneath receives it.
/// The list opens below the widget, or above it when it would leave the bottom of the screen. The value
/// stays within the options (0 when there are none); listeners run only when it changes.
/// </remarks>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private UiEvent<int> onValueChanged;
    private int value;

    public Dropdown() => onValueChanged = new UiEvent<int>(this);

    /// <summary>The captions, in index order. Call <see cref="RefreshShownValue"/> after editing it directly.</summary>
    public List<string> Options = new();

    /// <summary>Caption size in canvas units.</summary>
    public float FontSize = 30f;

    public Vector4 BackgroundColor = new(0.10f, 0.11f, 0.10f, 0.95f);
    public Vector4 BorderColor = new(0.42f, 0.44f, 0.40f, 1f);
    public Vector4 TextColor = new(0.86f, 0.85f, 0.80f, 1f);
    public Vector4 ListColor = new(0.07f, 0.08f, 0.07f, 0.98f);
    public Vector4 ItemHighlightColor = new(0.30f, 0.30f, 0.24f, 1f);

    public UiEvent<int> OnValueChanged => onValueChanged.Owner == this ? onValueChanged : onValueChanged = onValueChanged.CopyFor(this);

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The caption of the chosen option, or "" with no options.</summary>
    public string CaptionText => value >= 0 && value < Options.Count ? Options[value] : "";

    public bool IsExpanded { get; private set; }

    public void SetValueWithoutNotify(int newValue) => Set(newValue, false);

    public void AddOptions(IEnumerable<string> captions)
    {
        Options.AddRange(captions);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        Set(0, false);
    }

    /// <summary>Brings the value back inside the options after they were edited.</summary>
    public void RefreshShownValue() => Set(value, false);

    private void Set(int newValue, bool notify)
    {
        int v = Options.Count == 0 ? 0 : Math.Clamp(newValue, 0, Options.Count - 1);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        IsExpanded = true;
        GameObject.Engine.UI.SetExpanded(this);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (!IsExpanded) return;
        IsExpanded = false;
        GameObjectOrNull?.Engine.UI.ClearExpanded(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>The screen rectangle (pixels, origin top-left) of the item at an index of the open list.</summary>
    public Rect GetItemScreenRect(int index)
    {
        var r = GetComponent<RectTransform>()?.GetScreenRect() ?? default;
        int screenHeight = GameObject.Engine.App.ScreenHeight;
        float itemHeight = r.Height;
        bool below = r.YMax + itemHeight * Options.Count <= screenHeight || r.Y < itemHeight * Options.Count;
        float top = below ? r.YMax : r.Y - itemHeight * Options.Count;
        return new Rect(r.X, top + itemHeight * index, r.Width, itemHeight);
    }

    /// <summary>The index of the open list's item under a screen point, or −1.</summary>
    public int ItemAt(Vector2 screenPoint)
    {
        for (int i = 0; i < Options.Count; i++)
            if (GetItemScreenRect(i).Contains(screenPoint)) return i;
        return -1;
    }

    /// <summary>A press while open: choose the item under it, if any, and close.</summary>
    internal void PressWhileExpanded(Vector2 screenPoint)
    {
        int i = ItemAt(screenPoint);
        Hide();
        if (i >= 0 && IsInteractable()) Value = i;
    }
}
