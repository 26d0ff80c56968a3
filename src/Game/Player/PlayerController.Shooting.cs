namespace Greyhalls.Game.Player;

// Shooting the pistol held in a hand.
public sealed partial class PlayerController
{
    partial void HandleShooting();
}
