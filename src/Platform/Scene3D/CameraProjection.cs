/*
 * Names the projection choices for a camera: perspective or orthographic.
 */
namespace Platform.Scene3D;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}
