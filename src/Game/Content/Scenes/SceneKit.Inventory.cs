/*
 * Builds the inventory interface as a tree of UI objects under the play canvas. Inventory lays out
 * the backdrop, the panel and its grid of slots, the action buttons, the pick-up button and the
 * name panel, calling Slot for each cell, ActionButton for Use and Drop, and ResetLevelDialog on
 * request. The parts are joined by object names taken from InventoryManager and by input names
 * given to the buttons, not by click handlers set here. The manager component is added last, when
 * the objects it looks up by name already exist, so renaming or re-parenting one can break that
 * lookup.
 */
using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Content.Icons;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;
using Greyhalls.Platform.UI.OnScreen;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>
    /// Columns times rows gives the slot count, 5 × 3 = 15. The panel has a fixed size, so a larger
    /// grid also needs a larger panel: five columns take 920 of its 1040 units.
    /// </summary>
    public const int InventoryColumns = 5;
    public const int InventoryRows = 3;

    /// <summary>
    /// Slot pitch is size plus gap, 164 + 25 = 189 units. The gap also has to leave room for the
    /// selection frame, which reaches 6 units past each side of a slot.
    /// </summary>
    private const float SlotSize = 164f;
    private const float SlotGap = 25f;

    /// <summary>
    /// The alpha comes from InventorySlot, so a freshly built slot already has the strength of an
    /// unselected one.
    /// </summary>
    private static readonly Vector4 SlotColor = new(0.82f, 0.8f, 0.7f, InventorySlot.UNSELECTED_ALPHA);
    private static readonly Vector4 SelectedFrameColor = new(1f, 0.78f, 0.32f, 1f);

    /// <summary>
    /// The inventory: the panel of slots with its title, close button and item line, the actions
    /// panel, the pick-up button, the aimed-at object's name panel, the HUD button that opens the
    /// inventory and the manager itself on "ContainerInventory"; in the lobby hall also the
    /// reset-level dialog.
    /// </summary>
    /// <remarks>
    /// The panel is a modal panel, so the cursor is free while it is open: slots are chosen with
    /// the mouse, a touch, or the pad's pointer. "InventoryClose" on its close button is what
    /// Escape and the pad's back button press.
    /// </remarks>
    /// <param name="playCanvas">The play interface's "Canvas" that takes the inventory; a new one when none is given.</param>
    public static InventoryManager Inventory(bool withResetLevelDialog, Canvas? playCanvas = null)
    {
        // The atlas may be null. Each sprite lookup below then yields null as well, and the
        // interface is still built, with its icons lacking sprites.
        var atlas = Engine.Current.Resources.Load<SpriteAtlas>(IconAtlas.ResourcePath);
        var canvas = playCanvas ?? PlayCanvas();

        // The backdrop, the opening button, the item panel and the actions are children of this
        // element, so they show and hide with it. The pick-up button, the name panel and the reset
        // dialog hang on the canvas instead and are not affected by its state.
        var container = UiFactory.CreateElement(InventoryManager.CONTAINER_INVENTORY, canvas.Transform);
        container.StretchToParent();

        var background = UiFactory.CreateImage(InventoryManager.BACKGROUND_PANEL, container.Transform, new Vector4(0f, 0f, 0f, 0.6f));
        background.GetComponent<RectTransform>()!.StretchToParent();

        // The button that opens the inventory closes it too, so it lies over the backdrop that dims
        // everything else of play while the panel is open; in the container, it comes and goes with
        // the rest of the play interface while the intro plays.
        var open = UiFactory.CreateButton("InventoryButton", container.Transform, "", InputButtons.Inventory);
        // The anchor and the pivot are both the lower right corner, so the offset is measured
        // inward from there: 320 units left and 60 up.
        open.GetComponent<RectTransform>()!.SetAnchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-320f, 60f), new Vector2(104f, 104f));
        open.GetComponent<Image>()!.Color = new Vector4(0.08f, 0.08f, 0.07f, 0.55f);
        var bag = UiFactory.CreateImage("Image", open.Transform, new Vector4(0.92f, 0.9f, 0.82f, 0.85f), atlas?.GetSprite(IconNames.Inventory));
        bag.GetComponent<RectTransform>()!.StretchToParent(16f);
        // The picture lies over its button. Taking it out of raycasts lets a press reach the
        // button beneath; the other icons laid on buttons are set the same way.
        bag.RaycastTarget = false;

        var panel = UiFactory.CreateImage(InventoryManager.INVENTORY_PANEL, container.Transform, UiFactory.PanelColor);
        panel.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(1040f, 800f));
        panel.GameObject.AddComponent<ModalPanel>();

        // The slots are the children of the panel's first child's first child, in reading order.
        var frame = UiFactory.CreateElement("SlotsFrame", panel.Transform);
        // There is one gap fewer than there are slots. The width is 5 × 164 + 4 × 25 = 920 and the
        // height 3 × 164 + 2 × 25 = 542, which leaves 60 units on either side of the panel.
        float gridW = InventoryColumns * SlotSize + (InventoryColumns - 1) * SlotGap;
        float gridH = InventoryRows * SlotSize + (InventoryRows - 1) * SlotGap;
        frame.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 5f), new Vector2(gridW, gridH));
        var grid = UiFactory.CreateElement("Slots", frame.Transform);
        grid.StretchToParent();
        for (int i = 0; i < InventoryColumns * InventoryRows; i++)
        {
            // The index runs along a row before moving down. For i = 7, col is 2 and row is 1, so
            // "Slot8" goes to (378, -189); y is negative because rows go down from the grid's top
            // edge.
            int col = i % InventoryColumns, row = i / InventoryColumns;
            Slot("Slot" + (i + 1).ToString(CultureInfo.InvariantCulture), grid.Transform, atlas,
                new Vector2(col * (SlotSize + SlotGap), -row * (SlotSize + SlotGap)));
        }

        var title = UiFactory.CreateLabel("Title", panel.Transform, "Inventory", 46f, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.Uppercase = true;
        title.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -30f), new Vector2(700f, 70f));

        var close = UiFactory.CreateButton("CloseButton", panel.Transform, "", InputButtons.InventoryClose);
        close.GetComponent<RectTransform>()!.SetAnchor(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(84f, 84f));
        var closeIcon = UiFactory.CreateImage("Image", close.Transform, UiFactory.TextColor, atlas?.GetSprite(IconNames.Close));
        closeIcon.GetComponent<RectTransform>()!.StretchToParent(18f);
        closeIcon.RaycastTarget = false;

        // Starts empty, as the text depends on the selected item. It fills the strip from 45 to
        // 115 units above the panel's bottom edge, below the grid, which ends 134 units above it.
        var details = UiFactory.CreateLabel(InventoryManager.SELECTED_ITEM_TEXT, panel.Transform, "", 32f, TextAlignment.MiddleCenter);
        details.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(960f, 70f));

        var actions = UiFactory.CreateElement(InventoryManager.ACTIONS_PANEL, container.Transform);
        // The panel is centred at y = 50 and is 800 high, so its bottom edge is at -350. This
        // strip's top edge is at -425 + 48 = -377, which leaves 27 units between them. Moving or
        // resizing the panel means adjusting this offset too.
        actions.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -425f), new Vector2(600f, 96f));
        ActionButton(InventoryManager.USE_BUTTON, "Use", InputButtons.UseItem, actions.Transform, new Vector2(-150f, 0f), atlas?.GetSprite(IconNames.Use));
        ActionButton(InventoryManager.DROP_BUTTON, "Drop", InputButtons.DropItem, actions.Transform, new Vector2(150f, 0f), atlas?.GetSprite(IconNames.ArrowDown));

        var pickUp = UiFactory.CreateButton(InventoryManager.PICK_UP_BUTTON, canvas.Transform, "", InputButtons.PickUp);
        pickUp.GetComponent<RectTransform>()!.SetAnchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-60f, 200f), new Vector2(124f, 124f));
        pickUp.GetComponent<Image>()!.Color = new Vector4(0.08f, 0.08f, 0.07f, 0.55f);
        var hand = UiFactory.CreateImage(InventoryManager.PICK_UP_IMAGE, pickUp.Transform, new Vector4(0.92f, 0.9f, 0.82f, 0.9f), atlas?.GetSprite(IconNames.Hand));
        hand.GetComponent<RectTransform>()!.StretchToParent(18f);
        hand.RaycastTarget = false;

        // The name panel does not take raycasts, so its backing cannot block a press meant for
        // something under it. Its pivot is its top edge, which therefore sits 70 units below the
        // canvas centre and leaves the aiming point uncovered.
        var info = UiFactory.CreateImage(InventoryManager.OUTLINED_ITEM_INFO_PANEL, canvas.Transform, new Vector4(0.05f, 0.05f, 0.045f, 0.7f));
        info.RaycastTarget = false;
        info.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(640f, 64f));
        var infoText = UiFactory.CreateLabel("Name", info.Transform, "", 32f, TextAlignment.MiddleCenter);
        infoText.GetComponent<RectTransform>()!.StretchToParent(8f);

        if (withResetLevelDialog) ResetLevelDialog(canvas, atlas);

        // Added after the whole tree, the optional dialog included, and placed on the container,
        // not on the canvas.
        return container.GameObject.AddComponent<InventoryManager>();
    }

    /// <summary>
    /// Builds one cell with its children "Icon", "Amount" and "Selection". The position is that of
    /// the cell's top left corner, measured from the grid's top left corner.
    /// </summary>
    private static InventorySlot Slot(string name, Transform grid, SpriteAtlas? atlas, Vector2 topLeft)
    {
        var cell = UiFactory.CreateImage(name, grid, SlotColor, atlas?.GetSprite(IconNames.SlotFrame));
        cell.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), topLeft, new Vector2(SlotSize, SlotSize));

        // Fully transparent and without a sprite at first, so an empty slot does not show a white
        // square.
        var icon = UiFactory.CreateImage("Icon", cell.Transform, new Vector4(1f, 1f, 1f, 0f));
        icon.GetComponent<RectTransform>()!.StretchToParent(22f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var amount = UiFactory.CreateLabel("Amount", cell.Transform, "", 40f, TextAlignment.LowerRight);
        amount.Bold = true;
        amount.GetComponent<RectTransform>()!.StretchToParent(12f);

        var selection = UiFactory.CreateImage("Selection", cell.Transform, SelectedFrameColor, atlas?.GetSprite(IconNames.SlotHighlight));
        // The negative margin makes the frame larger than the cell: 164 + 12 = 176 units. Two
        // neighbouring frames would still be 13 units apart.
        selection.GetComponent<RectTransform>()!.StretchToParent(-6f);
        selection.RaycastTarget = false;
        // Hidden as built, so no slot looks selected at the start.
        selection.GameObject.SetActive(false);

        // The component sits on the cell itself, next to its image, and is handed both frame
        // sprites. The unselected one matches the sprite the cell was created with.
        var slot = cell.GameObject.AddComponent<InventorySlot>();
        slot.slotSpriteUnselected = atlas?.GetSprite(IconNames.SlotFrame);
        slot.slotSpriteSelected = atlas?.GetSprite(IconNames.SlotFrameSelected);
        return slot;
    }

    /// <summary>
    /// The button is created with an empty caption because the text is a label of its own, centred
    /// over the full width beside a left-aligned icon. At x = -150 and 150, two buttons 270 wide
    /// leave 30 units between them.
    /// </summary>
    private static void ActionButton(string name, string caption, string input, Transform parent, Vector2 at, Sprite? icon)
    {
        var b = UiFactory.CreateButton(name, parent, "", input);
        b.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(270f, 86f));
        var image = UiFactory.CreateImage("Icon", b.Transform, UiFactory.TextColor, icon);
        image.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(56f, 56f));
        image.RaycastTarget = false;
        var text = UiFactory.CreateLabel("Text", b.Transform, caption, 36f, TextAlignment.MiddleCenter);
        text.GetComponent<RectTransform>()!.StretchToParent(8f);
        text.Bold = true;
    }

    /// <summary>
    /// Adds the confirmation dialog to the canvas as a modal panel. Its message is left empty here,
    /// and its two buttons act through their input names.
    /// </summary>
    private static void ResetLevelDialog(Canvas canvas, SpriteAtlas? atlas)
    {
        var dialog = UiFactory.CreateImage(InventoryManager.RESET_LEVEL_DIALOG, canvas.Transform, UiFactory.PanelColor);
        dialog.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 420f));
        dialog.GameObject.AddComponent<ModalPanel>();
        var title = UiFactory.CreateLabel("Title", dialog.Transform, "Reset level", 44f, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.Uppercase = true;
        title.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(50f, -30f), new Vector2(700f, 70f));
        var icon = UiFactory.CreateImage("Icon", dialog.Transform, UiFactory.TextColor, atlas?.GetSprite(IconNames.Reset));
        icon.GetComponent<RectTransform>()!.SetAnchor(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(70f, 70f));
        icon.RaycastTarget = false;
        var message = UiFactory.CreateLabel(InventoryManager.RESET_LEVEL_MESSAGE, dialog.Transform, "", 34f, TextAlignment.MiddleLeft);
        // The message spans y = -55 to 95 around the dialog's centre. The title ends at 110 and
        // the buttons begin at -80, so a taller message would run into one or the other.
        message.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(800f, 150f));
        var reset = UiFactory.CreateButton("ResetButton", dialog.Transform, "Reset", InputButtons.ResetLevelProgress, 36f);
        reset.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-190f, 50f), new Vector2(320f, 80f));
        var cancel = UiFactory.CreateButton("CancelButton", dialog.Transform, "Cancel", InputButtons.CloseResetLevelDialog, 36f);
        cancel.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(190f, 50f), new Vector2(320f, 80f));
        // Left shown: the inventory finds it by name at scene start, and hides it then.
    }
}
