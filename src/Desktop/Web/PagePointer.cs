using HalvoCompanion.Desktop.Pointer;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Desktop.Web;

/// <summary>
/// The pages' own mouse follows the controllers' rays: once the rays have cast, each page a ray meets
/// has its mouse moved there, so its hover styles show what a click would hit, and a page the rays left
/// has its mouse taken off it. A scroll of the input queue turns the wheel over the page under a ray.
/// </summary>
internal sealed class PagePointer : IEngineSubsystem, IInputEventHandler
{
    private readonly Engine _engine;
    private List<WebView> _pointed = [];
    private List<WebView> _pointedBefore = [];

    private PagePointer(Engine engine) => _engine = engine;

    FramePhase IEngineSubsystem.Phase => FramePhase.Interaction;

    int IEngineSubsystem.Order => SubsystemOrder.PagePointer;

    public static PagePointer Install(Engine engine)
    {
        var pointer = new PagePointer(engine);
        engine.AddSubsystem(pointer);
        InputQueue.For(engine).SetHandler(InputEventKind.Scroll, pointer);
        return pointer;
    }

    void IEngineSubsystem.RunFrame()
    {
        (_pointed, _pointedBefore) = (_pointedBefore, _pointed);
        _pointed.Clear();
        var rays = XRInteractionManager.For(_engine).Interactors;
        var panels = WebPlatform.Of(_engine).Panels;
        for (int i = 0; i < rays.Count; i++)
        {
            if (RayTarget.TryFind(rays[i], panels, out _, out var page, out var point) && page is not null)
            {
                page.MoveMouse(point);
                _pointed.Add(page);
            }
        }

        for (int i = 0; i < _pointedBefore.Count; i++)
        {
            if (!_pointed.Contains(_pointedBefore[i]))
            {
                _pointedBefore[i].MoveMouse(WebView.OffPage);
            }
        }
    }

    public void Apply(in InputEvent inputEvent)
    {
        var rays = XRInteractionManager.For(_engine).Interactors;
        var panels = WebPlatform.Of(_engine).Panels;
        for (int i = 0; i < rays.Count; i++)
        {
            if (RayTarget.TryFind(rays[i], panels, out _, out var page, out var point) && page is not null)
            {
                page.Scroll(point, inputEvent.Value);
                return;
            }
        }
    }
}
