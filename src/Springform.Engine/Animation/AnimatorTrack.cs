namespace Springform.Engine;

/// <summary>
/// One animated float: a curve (time in seconds) and the property it drives. The property is found
/// from the animator's object: <see cref="Path"/> names a descendant ("" for the object itself),
/// <see cref="Component"/> a component type on it ("" or "Transform" for the transform), and
/// <see cref="Property"/> a float field or property, or one channel of a vector or colour member
/// ("localPosition.x", "localScale.y", "Color.a", "FillAmount").
/// </summary>
[Serializable]
public sealed class AnimatorTrack
{
    [SerializeField] private string _path = "";
    [SerializeField] private string _component = "";
    [SerializeField] private string _property = "";
    [SerializeField] private AnimationCurve _curve = new();

    public string Path { get => _path; set => _path = value ?? ""; }

    public string Component { get => _component; set => _component = value ?? ""; }

    public string Property { get => _property; set => _property = value ?? ""; }

    public AnimationCurve Curve { get => _curve; set => _curve = value ?? new AnimationCurve(); }
}
