namespace Bluelight.Game.World.Models;

/// <summary>The build of a police motorbike. Read by <see cref="PoliceBikeBuilder"/>.</summary>
/// <param name="Touring">A big touring bike with a tall screen, crash bars and panniers; otherwise a sports bike.</param>
/// <param name="Livery">Paint scheme.</param>
/// <param name="SeatY">Height of the seat.</param>
/// <param name="ScreenTopY">Top of the windscreen.</param>
public sealed record PoliceBikeStyle(bool Touring, PoliceLivery Livery, float SeatY, float ScreenTopY);
