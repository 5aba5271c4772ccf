namespace Flip.Game.Board;

/// <summary>Where the box is: its posture and the lower-left cell it covers (c, r); lying boxes cover (c+1, r) or (c, r+1) too.</summary>
public readonly record struct BoxPlace(PlayerState State, int C, int R)
{
    public (int c, int r) First => (C, R);

    public (int c, int r) Second => State switch
    {
        PlayerState.LieLeftRight => (C + 1, R),
        PlayerState.LieUpDown => (C, R + 1),
        _ => (C, R),
    };

    public override string ToString() => State == PlayerState.Stand ? $"Stand ({C},{R})" : $"{State} ({C},{R})+{Second}";
}

public enum MoveOutcome
{
    /// <summary>Exactly one of the two probed cells holds ground: the box only wobbles.</summary>
    Blocked,
    /// <summary>The box rolls and lands on ground.</summary>
    Lands,
    /// <summary>The box rolls onto no ground and falls.</summary>
    Falls,
}

/// <summary>The move rule over a grid of present and absent cells (shown tiles and the goal are present).</summary>
public static class MoveRule
{
    /// <summary>Cells probed before the roll; none for the rolls that always stand the box up.</summary>
    public static bool TryGetProbes(BoxPlace from, Engine.Swipe d, out (int c, int r) a, out (int c, int r) b)
    {
        int c = from.C, r = from.R;
        (a, b) = (from.State, d) switch
        {
            (PlayerState.Stand, Engine.Swipe.Right) => ((c + 1, r), (c + 2, r)),
            (PlayerState.Stand, Engine.Swipe.Left) => ((c - 1, r), (c - 2, r)),
            (PlayerState.Stand, Engine.Swipe.Up) => ((c, r + 1), (c, r + 2)),
            (PlayerState.Stand, Engine.Swipe.Down) => ((c, r - 1), (c, r - 2)),
            (PlayerState.LieLeftRight, Engine.Swipe.Up) => ((c, r + 1), (c + 1, r + 1)),
            (PlayerState.LieLeftRight, Engine.Swipe.Down) => ((c, r - 1), (c + 1, r - 1)),
            (PlayerState.LieUpDown, Engine.Swipe.Right) => ((c + 1, r), (c + 1, r + 1)),
            (PlayerState.LieUpDown, Engine.Swipe.Left) => ((c - 1, r), (c - 1, r + 1)),
            _ => ((int.MinValue, 0), (int.MinValue, 0)),
        };
        return a.c != int.MinValue;
    }

    /// <summary>The place after an allowed roll.</summary>
    public static BoxPlace After(BoxPlace from, Engine.Swipe d)
    {
        int c = from.C, r = from.R;
        return (from.State, d) switch
        {
            (PlayerState.Stand, Engine.Swipe.Right) => new(PlayerState.LieLeftRight, c + 1, r),
            (PlayerState.Stand, Engine.Swipe.Left) => new(PlayerState.LieLeftRight, c - 2, r),
            (PlayerState.Stand, Engine.Swipe.Up) => new(PlayerState.LieUpDown, c, r + 1),
            (PlayerState.Stand, Engine.Swipe.Down) => new(PlayerState.LieUpDown, c, r - 2),
            (PlayerState.LieLeftRight, Engine.Swipe.Right) => new(PlayerState.Stand, c + 2, r),
            (PlayerState.LieLeftRight, Engine.Swipe.Left) => new(PlayerState.Stand, c - 1, r),
            (PlayerState.LieLeftRight, Engine.Swipe.Up) => new(PlayerState.LieLeftRight, c, r + 1),
            (PlayerState.LieLeftRight, Engine.Swipe.Down) => new(PlayerState.LieLeftRight, c, r - 1),
            (PlayerState.LieUpDown, Engine.Swipe.Right) => new(PlayerState.LieUpDown, c + 1, r),
            (PlayerState.LieUpDown, Engine.Swipe.Left) => new(PlayerState.LieUpDown, c - 1, r),
            (PlayerState.LieUpDown, Engine.Swipe.Up) => new(PlayerState.Stand, c, r + 2),
            (PlayerState.LieUpDown, Engine.Swipe.Down) => new(PlayerState.Stand, c, r - 1),
            _ => from,
        };
    }

    /// <summary>The pair rule: a roll is refused when exactly one of the two probed cells is present.</summary>
    public static bool IsAllowed(BoxPlace from, Engine.Swipe d, Func<int, int, bool> present)
    {
        if (!TryGetProbes(from, d, out var a, out var b)) return d != Engine.Swipe.None;
        return present(a.c, a.r) == present(b.c, b.r);
    }

    /// <summary>What a try does, and where the box ends when it rolls.</summary>
    public static MoveOutcome Try(BoxPlace from, Engine.Swipe d, Func<int, int, bool> present, out BoxPlace to)
    {
        to = from;
        if (d == Engine.Swipe.None || !IsAllowed(from, d, present)) return MoveOutcome.Blocked;
        to = After(from, d);
        var (c1, r1) = to.First;
        var (c2, r2) = to.Second;
        return present(c1, r1) || present(c2, r2) ? MoveOutcome.Lands : MoveOutcome.Falls;
    }
}
