using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>The glasses' links and whether MR mode is available, as the service reports them.</summary>
public sealed class GlassStatus
{
    public ConnectionStatus BluetoothStatus { get; private set; }

    public ConnectionStatus WifiStatus { get; private set; }

    public bool SpacesAvailable { get; private set; }

    /// <summary>Reads a glass status object; an absent object or nested value raises the bridge's null-reference error.</summary>
    public static GlassStatus Convert(JavaObject? javaObject)
    {
        var status = new GlassStatus();
        status.BluetoothStatus = (ConnectionStatus)javaObject.CallObject("getBluetoothState").CallInt("getCode");
        status.WifiStatus = (ConnectionStatus)javaObject.CallObject("getWifiState").CallInt("getCode");
        status.SpacesAvailable = javaObject.CallBool("isSpacesAvailable");
        return status;
    }

    /// <summary>For the record factories only: records are never changed once handed out.</summary>
    internal void Fill(ConnectionStatus bluetoothStatus, ConnectionStatus wifiStatus, bool spacesAvailable)
    {
        BluetoothStatus = bluetoothStatus;
        WifiStatus = wifiStatus;
        SpacesAvailable = spacesAvailable;
    }
}
