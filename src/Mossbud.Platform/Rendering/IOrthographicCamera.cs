namespace Mossbud.Platform;

/// <summary>A camera component whose orthographic size can be read and eased (implemented by the world camera).</summary>
public interface IOrthographicCamera
{
    float orthographicSize { get; set; }
}
