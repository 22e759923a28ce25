using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Tests.UI;

/// <summary>An engine with a 1080×1920 screen and a screen canvas of the same reference size, so canvas units are pixels.</summary>
public sealed class UiFixture
{
    public UiFixture(float screenWidth = 1080f, float screenHeight = 1920f)
    {
        Engine = new Platform.Engine.Engine(FrameClock.Fixed());
        Ui = UiSystem.For(Engine);
        Ui.ScreenSize = new Vector2(screenWidth, screenHeight);
        Canvas = DefaultControls.CreateScreenCanvas(Engine, "Screen", new Vector2(1080f, 1920f));
    }

    public Platform.Engine.Engine Engine { get; }

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    /// <summary>An image of the given size whose pivot sits at (x, y) from the canvas's lower-left corner, with a recorder on it.</summary>
    public Recorder Box(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var image = DefaultControls.CreateImage(parent ?? Canvas.SceneObject, name, Rendering.Color.Gray, new Vector2(width, height));
        var rect = image.RectTransform;
        if (parent is null)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
        }

        rect.AnchoredPosition = new Vector2(x, y);
        return image.SceneObject.AddComponent<Recorder>();
    }

    public void Down(float x, float y)
    {
        Ui.Pointer.QueueDown(new Vector2(x, y));
        Engine.Step();
    }

    public void Move(float x, float y)
    {
        Ui.Pointer.QueueMove(new Vector2(x, y));
        Engine.Step();
    }

    public void Up(float x, float y)
    {
        Ui.Pointer.QueueUp(new Vector2(x, y));
        Engine.Step();
    }

    public void Tap(float x, float y)
    {
        Ui.Pointer.QueueDown(new Vector2(x, y));
        Ui.Pointer.QueueUp(new Vector2(x, y));
        Engine.Step();
    }
}

/// <summary>Writes down every pointer event it gets, with the screen position, as "down 10,20".</summary>
public sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = [];

    public List<PointerEventData> Data { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);

    private void Note(string what, PointerEventData eventData)
    {
        Events.Add($"{what} {eventData.Position.X:0.##},{eventData.Position.Y:0.##}");
        Data.Add(eventData);
    }
}

/// <summary>Hears only pointer down and up, as a plain button does.</summary>
public sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler
{
    public List<string> Events { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Events.Add($"down {eventData.Position.X:0.##},{eventData.Position.Y:0.##}");

    public void OnPointerUp(PointerEventData eventData) => Events.Add($"up {eventData.Position.X:0.##},{eventData.Position.Y:0.##}");
}
