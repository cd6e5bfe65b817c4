using Engine;

namespace Game.Shared;

/// <summary>Turns its object to face the camera (signs, name plates), once or every frame.</summary>
public class LookAtCamera : Component
{
    public Camera? lookAtCamera;
    public bool lookOnlyOnAwake;

    protected internal override void OnStart()
    {
        lookAtCamera ??= Camera.Main(World);
        if (lookOnlyOnAwake) Face();
    }

    protected internal override void OnFrame()
    {
        if (!lookOnlyOnAwake) Face();
    }

    void Face()
    {
        if (lookAtCamera == null || !lookAtCamera.IsAlive) lookAtCamera = Camera.Main(World);
        if (lookAtCamera != null) Transform.LookAt(lookAtCamera.Transform.Position);
    }
}
