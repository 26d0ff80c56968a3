namespace Greyhalls.Platform.Navigation;

/// <summary>
/// A shared edge between two polygons. <see cref="Edge"/> is the X (for the X sides) or Z (for the Z
/// sides) of the edge line; the portal runs from <see cref="From"/> to <see cref="To"/> along the other axis.
/// </summary>
internal readonly record struct NavLink(int Neighbour, NavSide Side, float Edge, float From, float To);
