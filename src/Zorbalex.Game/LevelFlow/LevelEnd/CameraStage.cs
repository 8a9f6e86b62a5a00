using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;

namespace Zorbalex.Game.LevelFlow.LevelEnd;

/// <summary>
/// Shows its children as the main camera sees them: its space is the world, and the camera's size and position
/// move and scale it. The canvas is drawn without the camera, so a screen that zooms the camera (the level end)
/// puts what the child should see zoomed under one of these.
/// </summary>
public sealed class CameraStage : Component
{
    protected override void OnEnable() => Follow();

    // After the zoom routines have moved the camera this frame.
    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        var camera = Scene.MainCamera;
        if (camera == null)
        {
            GameObject.LocalScale = Vector2.One;
            GameObject.LocalPosition = Vector2.Zero;
            return;
        }
        var k = Camera.DefaultOrthographicSize / camera.OrthographicSize;
        GameObject.LocalScale = new Vector2(k);
        GameObject.LocalPosition = -camera.GameObject.Position * k;
    }
}
