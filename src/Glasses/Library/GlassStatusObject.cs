/*
 * Carries the glasses' link states and availability as a Java object whose getters return the
 * constructor's values unchanged.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses.Library;

/// <summary>The library's glass status: both links and whether MR mode is available.</summary>
internal sealed class GlassStatusObject(JavaObject? bluetooth, JavaObject? wifi, bool spacesAvailable)
    : JavaObject(LibraryNames.Package + ".GlassStatus"), IHasNestedValues
{
    /// <summary>
    /// Drops the Wi-Fi state: getWifiState then answers null, while the Bluetooth state and
    /// availability stay as they were.
    /// </summary>
    public JavaObject WithoutNestedValue() => new GlassStatusObject(bluetooth, null, spacesAvailable);

    protected override object? Invoke(string method, object?[] args) => (method, args.Length) switch
    {
        ("getBluetoothState", 0) => bluetooth,
        ("getWifiState", 0) => wifi,
        ("isSpacesAvailable", 0) => spacesAvailable,
        _ => base.Invoke(method, args),
    };
}
