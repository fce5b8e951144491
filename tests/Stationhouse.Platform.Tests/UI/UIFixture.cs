/*
 * Creates the world and its canvas together, and disposes of the world when the test ends.
 */
using System.Numerics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.UI;

/// <summary>A test world with one canvas to hang controls on.</summary>
internal sealed class UIFixture : IDisposable
{
    /// <summary>
    /// The canvas size at which the layout scale is 1.
    /// </summary>
    public static readonly Vector2 Reference = new(1280f, 720f);

    public UIFixture()
    {
        World = new TestWorld();
        CanvasObject = World.Create("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public TestWorld World { get; }
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>
    /// Names the object after the control's type, which log checks rely on, and uses the canvas as
    /// parent unless another is given.
    /// </summary>
    public T Add<T>(Action<T>? configure = null, Transform? parent = null) where T : Component, new()
        => World.Create(typeof(T).Name, parent ?? CanvasObject.Transform).AddComponent(configure);

    public void Dispose() => World.Dispose();
}
