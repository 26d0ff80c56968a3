namespace Greyhalls.Game.Content.Meshes;

/// <summary>The parts of the bacteria creature model, in model order (parents first).</summary>
public enum BacteriaPart
{
    Body,
    Head,
    Maw,
    TendrilFrontLeftUpper,
    TendrilFrontLeftLower,
    TendrilFrontRightUpper,
    TendrilFrontRightLower,
    TendrilSideLeftUpper,
    TendrilSideLeftLower,
    TendrilSideRightUpper,
    TendrilSideRightLower,
    TendrilBackLeftUpper,
    TendrilBackLeftLower,
    TendrilBackRightUpper,
    TendrilBackRightLower,
}
