namespace Tempo.Game;

/// <summary>What of a bone follows its animated counterpart. −1 (every bit) means all four and is
/// turned into 15 when first used.</summary>
[Flags]
public enum SyncTypes
{
    Position = 1,
    Rotation = 2,
    Scale = 4,
    ActiveState = 8,
}
