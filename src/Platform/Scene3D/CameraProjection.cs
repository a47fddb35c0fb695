namespace Platform;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}
