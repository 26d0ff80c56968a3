namespace Greyhalls.Game.Player;

// The hands: the items held in the left and right hand, the flashlight and the pistol, and the hands'
// bobbing while walking.
public sealed partial class PlayerController
{
    // The head-bobbing amplitude as loaded; the hands lower it while they are busy and restore it after.
    private float initialAmount;

    partial void FindHandObjects();
    partial void RestoreHands();
    partial void StartHandsBobbing(float speed);
    partial void StopHandBobbing();
}
