using System.Collections;
using System.Numerics;
using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>
/// Bends the text label on the same object along <see cref="VertexCurve"/>: every visible character
/// is lifted by the curve's value at its horizontal place in the text and turned to follow the
/// curve's slope. The text is bent again only when it, <see cref="CurveScale"/> or the curve's
/// second key changes; otherwise a frame costs one cheap check.
/// </summary>
public sealed class CurvedText : Component
{
    private const float RadiansToDegrees = 57.29578f;

    // Shared: a wait holds no state of its own, so one instance serves every bend.
    private static readonly WaitForSeconds BendPause = new(0.025f);

    private TextLabel? m_TextComponent;

    public AnimationCurve VertexCurve = new(
        new Keyframe(0f, 0f),
        new Keyframe(0.25f, 2f),
        new Keyframe(0.5f, 0f),
        new Keyframe(0.75f, 2f),
        new Keyframe(1f, 0f));

    /// <summary>Multiplies the curve's value; multiplied by 10 once when bending starts.</summary>
    public float CurveScale = 1f;

    private float _lastScale;
    private AnimationCurve? _lastCurve;
    private int _bentMeshVersion = -1;

    /// <summary>How many times the text has been bent (for tools and tests).</summary>
    public int BendCount { get; private set; }

    protected override void Awake() => m_TextComponent = GetComponent<TextLabel>();

    protected override void Start() => StartRoutine(WarpText());

    /// <summary>Whether the text, the scale and the curve's second key are as last bent.</summary>
    public bool IsUnchanged()
    {
        TextLabel text = m_TextComponent!;
        return !text.HavePropertiesChanged
            && _lastScale == CurveScale
            && _lastCurve![1].Value == VertexCurve[1].Value
            // A regeneration by anyone else (the UI pass after a resize) drops the bent vertices.
            && text.MeshVersion == _bentMeshVersion;
    }

    private IEnumerator WarpText()
    {
        TextLabel text = m_TextComponent!;
        VertexCurve.PreWrapMode = WrapMode.Clamp;
        VertexCurve.PostWrapMode = WrapMode.Clamp;
        text.HavePropertiesChanged = true;
        CurveScale *= 10f;
        _lastScale = CurveScale;
        _lastCurve = CopyCurve(VertexCurve);

        while (true)
        {
            if (IsUnchanged())
            {
                yield return null;
                continue;
            }

            _lastScale = CurveScale;
            _lastCurve = CopyCurve(VertexCurve);
            text.ForceMeshUpdate();
            _bentMeshVersion = text.MeshVersion;

            TextMeshInfo info = text.TextInfo;
            if (info.CharacterCount == 0)
            {
                // Nothing to bend; wait a frame even if a renderer left its changed flag set.
                yield return null;
                continue;
            }

            _bend(info, text.TextBounds);
            text.UpdateVertexData();
            BendCount++;
            yield return BendPause;
        }
    }

    private void _bend(TextMeshInfo info, RectF bounds)
    {
        float minX = bounds.XMin;
        float width = bounds.XMax - minX;
        float scale = CurveScale;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            ref TextCharacterInfo character = ref info.CharacterInfo[i];
            if (!character.IsVisible) continue;

            Vec3[] vertices = info.MeshInfo[character.MaterialReferenceIndex].Vertices;
            int v = character.VertexIndex;
            float midX = (vertices[v].X + vertices[v + 2].X) / 2f;
            var offset = new Vec3(midX, character.Baseline, 0f);

            float y0;
            float angle;
            if (width > 0f)
            {
                float x0 = (midX - minX) / width;
                float x1 = x0 + 0.0001f;
                y0 = VertexCurve.Evaluate(x0) * scale;
                float y1 = VertexCurve.Evaluate(x1) * scale;
                var tangent = new Vec3(x1 * width + minX - midX, y1 - y0, 0f);
                float d = MathF.Acos(Vec3.Normalize(tangent).X) * RadiansToDegrees;
                angle = Vec3.Cross(Vectors.Right, tangent).Z > 0f ? d : 360f - d;
            }
            else
            {
                // No horizontal extent to place characters along: all of them sit at the curve's start, upright.
                y0 = VertexCurve.Evaluate(0f) * scale;
                angle = 0f;
            }

            Matrix4x4 matrix = Matrix4x4.CreateRotationZ(angle / RadiansToDegrees) * Matrix4x4.CreateTranslation(0f, y0, 0f);
            for (int k = 0; k < 4; k++)
                vertices[v + k] = Vec3.Transform(vertices[v + k] - offset, matrix) + offset;
        }
    }

    /// <summary>A new curve with a copy of the keys of <paramref name="curve"/> (wrap modes are not copied).</summary>
    private static AnimationCurve CopyCurve(AnimationCurve curve)
    {
        var copy = new AnimationCurve();
        IReadOnlyList<Keyframe> keys = curve.Keys;
        for (int i = 0; i < keys.Count; i++) copy.AddKey(keys[i]);
        return copy;
    }
}
