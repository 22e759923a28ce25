using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>A gesture made on the glasses' touch pad.</summary>
public sealed class GlassTouchGestureStatus
{
    public TouchType Type { get; private set; }

    public TouchOperation Operation { get; private set; }

    public int XCoordinate { get; private set; }

    public int YCoordinate { get; private set; }

    public int Movement { get; private set; }

    /// <summary>Reads a touch gesture object; an absent object or nested value raises the bridge's null-reference error.</summary>
    public static GlassTouchGestureStatus Convert(JavaObject? javaObject)
    {
        var status = new GlassTouchGestureStatus();
        status.Type = (TouchType)javaObject.CallObject("getTouchType").CallInt("getCode");
        status.Operation = (TouchOperation)javaObject.CallObject("getTouchOperation").CallInt("getCode");
        status.XCoordinate = javaObject.CallInt("getXCoordinate");
        status.YCoordinate = javaObject.CallInt("getYCoordinate");
        status.Movement = javaObject.CallInt("getMovement");
        return status;
    }

    /// <summary>For the record factories only: records are never changed once handed out.</summary>
    internal void Fill(TouchType type, TouchOperation operation, int xCoordinate, int yCoordinate, int movement)
    {
        Type = type;
        Operation = operation;
        XCoordinate = xCoordinate;
        YCoordinate = yCoordinate;
        Movement = movement;
    }
}
