using System.Numerics;

namespace Ostravel.Desktop.Rendering;

/// <summary>What a camera sees, in engine space: the four sides of its view, its near plane and how far it reaches.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _tanX, _tanY, _secX, _secY, _near, _far;

    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = forward;
        _right = right;
        _up = up;
        _tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _near = near;
        _far = far;
    }

    /// <summary>False when a ball of <paramref name="radius"/> around <paramref name="centre"/> lies wholly outside.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius)
            return false;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
        // distance from each side's plane, which passes through the eye
        return MathF.Abs(x) - z * _tanX <= radius * _secX && MathF.Abs(y) - z * _tanY <= radius * _secY;
    }
}
