using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Startup;

/// <summary>
/// Says on the phone whether this visit starts XR by hand: on a later visit the initializer kept from
/// the first one removes the new one, and the kept one does not start XR again.
/// </summary>
public sealed class ManualXRHint : Component
{
    public const string FirstVisit = "XR starts by hand one second after this scene.";
    public const string LaterVisit = "XR is started by hand on the first visit only.";

    /// <summary>The initializer that this scene made; gone by start-up when it was a duplicate.</summary>
    public XRManualInitializer? initializer;
    public TextLabel? label;

    protected override void Start()
    {
        if (label is not null)
        {
            label.Text = IsAlive(initializer) ? FirstVisit : LaterVisit;
        }
    }
}
