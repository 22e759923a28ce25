using System.Numerics;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>The ways a session's input reaches the app, each called just before the frame that applies it.</summary>
internal interface ISessionInput
{
    /// <summary>Once before each frame, after that frame's lines: what held keys do in it.</summary>
    void BeforeFrame();

    void Pointer(PointerInput input);

    /// <summary>A key by its window-library name goes down or up.</summary>
    void Key(string key, bool down);

    /// <summary>The head turned and moved to a pose; what is null stays.</summary>
    void Head(float? yaw, float? pitch, Vector3? position);

    void HeadMotion(HeadMotionLine line);

    /// <summary>The phone turns at this rate, in radians per second about its own axes, until the next rate.</summary>
    void Gyro(Vector3 rate);

    void Glasses(GlassesLine line);

    void AppState(AppStateKind kind, bool on);

    /// <summary>The network every web panel sees from now on.</summary>
    void Network(WebNetwork network);

    /// <summary>The mouse wheel over the glasses' view, in steps: positive down the page under the ray.</summary>
    void Scroll(int steps);
}
