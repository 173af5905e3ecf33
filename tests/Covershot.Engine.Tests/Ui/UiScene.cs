/*
 * Gives the interface tests a running engine without a window, plus short ways to build canvases,
 * elements, images and buttons in it. The constructor creates the host and sets the screen size
 * before any canvas exists; tests then add elements under a parent and step frames through Host.
 * The caller owns the scene and must dispose it, which disposes the host.
 */
using System.Numerics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;

namespace Covershot.Engine.Tests.Ui;

/// <summary>A headless engine with a screen of a chosen size and helpers that build interface elements.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920)
    {
        // Logged is already set here, because property initializers run before the constructor's
        // body.
        Host = new HeadlessHost(log: new EngineLog().AddSink(Logged));
        Host.Runtime.Screen.Width = width;
        Host.Runtime.Screen.Height = height;
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logged { get; } = new();

    public InputSystem Input => Host.Input;

    public EngineRuntime Runtime => Host.Runtime;

    public UiSystem Ui => Host.Runtime.Ui;

    public Canvas AddCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        GameObject go = Runtime.CreateObject(name);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element anchored at its parent's lower-left corner, centred on <paramref name="centre"/> (canvas units).</summary>
    public RectTransform Add(string name, Component parent, Vector2 centre, Vector2 size)
    {
        RectTransform rt = Add(name, parent);
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the
        // element's full size and anchoredPosition its distance from that corner.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Leaves anchors, pivot and size at their defaults, for tests that set these themselves.
    /// </summary>
    public RectTransform Add(string name, Component parent)
    {
        GameObject go = Runtime.CreateObject(name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }

    public Image AddImage(string name, Component parent, Vector2 centre, Vector2 size) =>
        Add(name, parent, centre, size).GameObject.AddComponent<Image>();

    /// <summary>A button with an image whose clicks are counted in <paramref name="clicks"/>.</summary>
    public Button AddButton(string name, Component parent, Vector2 centre, Vector2 size, List<string> clicks)
    {
        Image image = AddImage(name, parent, centre, size);
        Button button = image.GameObject.AddComponent<Button>();
        // Each click appends the button's name, so the list keeps the order too; buttons sharing a
        // name cannot be told apart in it.
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public void Dispose() => Host.Dispose();
}
