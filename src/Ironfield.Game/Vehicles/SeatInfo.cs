using Ironfield.Engine.Core;
using Ironfield.Game.Combat;

namespace Ironfield.Game.Vehicles;

/// <summary>One seat of a vehicle and who sits in it. For now without the mounted weapon of a gun seat, which arrives with the vehicle weapon code.</summary>
public sealed class SeatInfo
{
    /// <summary>The transform the occupant rides on.</summary>
    public Transform? Seat;

    /// <summary>The occupant gets out on the right side, else the left.</summary>
    public bool IsRightSeat;

    public VehicleSeatType SeatType;

    public bool IsEmpty = true;

    public Player? InSeatPlayer;

    public void SetSeatInfor(bool empty, Player? player)
    {
        IsEmpty = empty;
        InSeatPlayer = player;
    }
}
