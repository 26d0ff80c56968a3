using System.Globalization;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Inventory;

public sealed partial class InventoryManager
{
    /// <summary>The dialog's label that asks about the chosen level.</summary>
    public const string RESET_LEVEL_MESSAGE = "Message";

    /// <summary>
    /// Offers to forget one level's progress (the lobby hall's lift panels call this). Does nothing
    /// in a scene without the dialog.
    /// </summary>
    public void ShowResetLevelDialog(int levelNumber)
    {
        if (resetLevelDialog == null) return;
        resetLevelNumber = levelNumber;
        var message = resetLevelDialog.Transform.Find(RESET_LEVEL_MESSAGE)?.GameObject.GetComponent<Label>();
        if (message != null)
            message.Text = "Start level " + levelNumber.ToString(CultureInfo.InvariantCulture) + " again from the beginning? Everything found and opened there is forgotten.";
        resetLevelDialog.SetActive(true);
    }
}
