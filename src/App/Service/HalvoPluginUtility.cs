/*
 * Builds filled status records in two steps: NewRecord makes an empty record, then the record's
 * own Fill sets the values. Each factory returns null when construction fails, so callers must
 * test the result. Fill runs outside NewRecord's try, so an error thrown there would reach the
 * caller.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.Service;

/// <summary>Factories of status records and the constants that simulation answers with.</summary>
public static class HalvoPluginUtility
{
    public static readonly string ErrorMessage = "(Simulator)ErrorMessage";

    public static readonly string Version = "0.0.0";

    /// <summary>Values are stored as given, without a range check.</summary>
    public static GlassStatus? CreateGlassStatusInstance(ConnectionStatus bluetoothStatus, ConnectionStatus wifiStatus, bool spacesAvailable)
    {
        var status = NewRecord<GlassStatus>("Failed to create GlassStatus instance.");
        // Skipped when NewRecord returned null, so that null passes straight through to the
        // caller.
        status?.Fill(bluetoothStatus, wifiStatus, spacesAvailable);
        return status;
    }

    /// <summary>
    /// In type positions, such as the type argument below, this name still means the record and not
    /// the method.
    /// </summary>
    public static SwitchMicrophoneStatus? SwitchMicrophoneStatus(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode)
    {
        var status = NewRecord<SwitchMicrophoneStatus>("Failed to create SwitchMicrophoneStatus instance.");
        status?.Fill(wearingMicMode, frontMicMode, mixMode);
        return status;
    }

    public static GlassTouchGestureStatus? CreateGlassTouchGestureStatusInstance(
        TouchType touchType, TouchOperation touchOperation, int xCoordinate, int yCoordinate, int movement)
    {
        var status = NewRecord<GlassTouchGestureStatus>("Failed to create GlassTouchGestureStatus instance.");
        status?.Fill(touchType, touchOperation, xCoordinate, yCoordinate, movement);
        return status;
    }

    /// <summary>
    /// The failure text is logged as given, so each factory names its own record in it.
    /// </summary>
    private static TRecord? NewRecord<TRecord>(string failure)
        where TRecord : class, new()
    {
        try
        {
            return new TRecord();
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            Log.Error(failure);
            return null;
        }
    }
}
