namespace HalvoCompanion.App.Service;

/// <summary>The operation of a gesture made on the glasses' touch pad.</summary>
public enum TouchOperation
{
    Single = 0,
    Double = 1,
    Triple = 2,
    LongPressInitial = 3,
    Previous = 4,
    Next = 5,
    Up = 6,
    Move = 7,
    Down = 8,
    LongPressRepeat = 9,
}
