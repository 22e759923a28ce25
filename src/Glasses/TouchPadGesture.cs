namespace HalvoCompanion.Glasses;

/// <summary>The gestures that can be made on the glasses' touch pad.</summary>
public enum TouchPadGesture
{
    TapSingle,
    TapDouble,
    TapTriple,
    SwipePrevious,
    SwipeNext,
    SwipeUp,
    SwipeDown,
    LongPress,
}
