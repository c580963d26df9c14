namespace Springform.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes (value per unit
/// time) on its left and right. An infinite slope makes the adjoining segment a step.
/// In files: <c>{"time": 0, "value": 1, "inTangent": 0, "outTangent": 0}</c>.
/// </summary>
[Serializable]
public struct Keyframe
{
    [SerializeField] private float _time;
    [SerializeField] private float _value;
    [SerializeField] private float _inTangent;
    [SerializeField] private float _outTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        _time = time;
        _value = value;
        _inTangent = inTangent;
        _outTangent = outTangent;
    }

    public float Time { readonly get => _time; set => _time = value; }

    public float Value { readonly get => _value; set => _value = value; }

    public float InTangent { readonly get => _inTangent; set => _inTangent = value; }

    public float OutTangent { readonly get => _outTangent; set => _outTangent = value; }

    public override readonly string ToString() => $"({_time}, {_value}, {_inTangent}, {_outTangent})";
}
