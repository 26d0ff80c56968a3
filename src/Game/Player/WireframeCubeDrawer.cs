using System.Collections;
using System.Numerics;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Player;

/// <summary>
/// The drop preview of the carried box: a glowing wireframe of the box's collider with a hatched
/// bottom, white while the box can be put down where it stands and red while that spot is blocked.
/// </summary>
/// <remarks>
/// Lives on the level's one preview object (tagged "CarboardBox_Wireframe") beside its box collider.
/// At scene start it makes its lines as separate scene objects ("CubeEdge0" … "CubeEdge11" and
/// "FaceLine0" …), drawn in world space and moved every frame to follow the preview wherever it is.
/// The glow breathes between two intensities, a wider range while the box can be dropped.
/// </remarks>
public sealed class WireframeCubeDrawer : Component
{
    private const string EMISSION_COLOR = "_EmissionColor";

    public float edgeWidth = 0.006f;
    public float bottomWidth = 0.006f;
    public Material edgeMaterial = null!;
    public int bottomFaceLinesCount = 13;
    public float duration = 0.7f;
    public float startEmission1 = 2f;
    public float endEmission1 = 6f;
    public float startEmission2 = 3f;
    public float endEmission2 = 5f;
    public Vector4 canDropBoxColor = new(1f, 1f, 1f, 1f);
    public Vector4 canNotDropBoxColor = new(1f, 0f, 0f, 1f);
    public AnimationCurve emissionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private bool canDropBox = true;
    private Vector4 materialColor;
    private BoxCollider boxCollider = null!;
    private readonly LineRenderer[] edgeLines = new LineRenderer[12];
    private LineRenderer[] faceLines = [];
    private readonly Vector3[] corners = new Vector3[8];
    private Vector3[] hatchPoints = [];
    private Vector3 colliderCenter;

    private static readonly (int A, int B)[] Edges =
        [(0, 1), (1, 2), (2, 3), (3, 0), (4, 5), (5, 6), (6, 7), (7, 4), (0, 4), (1, 5), (2, 6), (3, 7)];

    protected override void Start()
    {
        canDropBox = true;
        materialColor = canDropBoxColor;
        boxCollider = GetComponent<BoxCollider>()!;
        for (int i = 0; i < edgeLines.Length; i++) edgeLines[i] = Line("CubeEdge" + i, edgeWidth);
        int n = Math.Max(0, bottomFaceLinesCount);
        faceLines = new LineRenderer[2 * n];
        for (int k = 0; k < faceLines.Length; k++) faceLines[k] = Line("FaceLine" + k, bottomWidth);
        Shape(boxCollider.Size, boxCollider.Center);
        StartCoroutine(ChangeEmission());
    }

    private LineRenderer Line(string name, float width)
    {
        var go = new GameObject(name) { Layer = GameObject.Layer };
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = width;
        line.EndWidth = width;
        line.Material = edgeMaterial;
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        return line;
    }

    /// <summary>Reshapes the preview for a box of another size: the collider and the lines follow.</summary>
    public void Fit(Vector3 size)
    {
        boxCollider ??= GetComponent<BoxCollider>()!;
        boxCollider.Size = size;
        if (faceLines.Length == 2 * Math.Max(0, bottomFaceLinesCount)) Shape(size, boxCollider.Center);
    }

    private void Shape(Vector3 size, Vector3 centre)
    {
        colliderCenter = centre;
        float hx = size.X * 0.5f - edgeWidth, hy = size.Y * 0.5f - edgeWidth, hz = size.Z * 0.5f - edgeWidth;
        Corners(hx, hy, hz, corners);
        hatchPoints = HatchPoints(bottomFaceLinesCount, hx, hy, hz);
    }

    /// <summary>The 8 corners of the drawn box, before the collider's centre is added.</summary>
    internal static void Corners(float hx, float hy, float hz, Vector3[] into)
    {
        into[0] = new(-hx, -hy, hz);
        into[1] = new(hx, -hy, hz);
        into[2] = new(hx, hy, hz);
        into[3] = new(-hx, hy, hz);
        into[4] = new(-hx, -hy, -hz);
        into[5] = new(hx, -hy, -hz);
        into[6] = new(hx, hy, -hz);
        into[7] = new(-hx, hy, -hz);
    }

    /// <summary>
    /// The hatch of the bottom face: 2N lines (line k from point 2k to 2k + 1), N along each diagonal,
    /// evenly spaced by D = 4 hx / (N + 1); an odd N includes the diagonals themselves.
    /// </summary>
    /// <remarks>
    /// The spacing comes from the x extent alone, so on a face longer in x than in z the outer lines
    /// would run past the face's edge; each line is cut where it leaves the face, so the hatch stays
    /// inside the outline (on a square face nothing is cut).
    /// </remarks>
    internal static Vector3[] HatchPoints(int n, float hx, float hy, float hz)
    {
        n = Math.Max(0, n);
        var points = new Vector3[4 * n];
        int b = n / 2;
        float d = 4f * hx / (n + 1);
        int at = 0;
        void Add(float x1, float z1, float x2, float z2)
        {
            ClipToFace(ref x1, ref z1, ref x2, ref z2, hx, hz);
            points[at++] = new Vector3(x1, -hy, z1);
            points[at++] = new Vector3(x2, -hy, z2);
        }
        if (n >= 2) for (int i = 1; i <= b; i++) Add(hx - i * d, -hz, hx, -hz + i * d);
        if (n >= 2) for (int i = 1; i <= b; i++) Add(-hx, hz - i * d, -hx + i * d, hz);
        if (n % 2 == 1) Add(-hx, -hz, hx, hz);
        if (n >= 2) for (int i = 1; i <= b; i++) Add(-hx + i * d, -hz, -hx, -hz + i * d);
        if (n >= 2) for (int i = 1; i <= b; i++) Add(hx, hz - i * d, hx - i * d, hz);
        if (n % 2 == 1) Add(-hx, hz, hx, -hz);
        return points;
    }

    // Cuts the segment to the rectangle |x| ≤ hx, |z| ≤ hz (Liang–Barsky); a segment wholly outside
    // collapses onto its clamped start, so the line count never changes.
    private static void ClipToFace(ref float x1, ref float z1, ref float x2, ref float z2, float hx, float hz)
    {
        const float slack = 1e-5f;
        float dx = x2 - x1, dz = z2 - z1, t0 = 0f, t1 = 1f;
        bool Edge(float p, float q, ref float lo, ref float hi)
        {
            if (MathF.Abs(p) < 1e-12f) return q >= -slack;
            float r = q / p;
            if (p < 0f) { if (r > hi) return false; if (r > lo) lo = r; }
            else { if (r < lo) return false; if (r < hi) hi = r; }
            return true;
        }
        bool inside = Edge(-dx, x1 + hx + slack, ref t0, ref t1) && Edge(dx, hx + slack - x1, ref t0, ref t1)
            && Edge(-dz, z1 + hz + slack, ref t0, ref t1) && Edge(dz, hz + slack - z1, ref t0, ref t1);
        if (!inside)
        {
            x1 = x2 = Math.Clamp(x1, -hx, hx);
            z1 = z2 = Math.Clamp(z1, -hz, hz);
            return;
        }
        float sx = x1, sz = z1;
        x1 = sx + dx * t0; z1 = sz + dz * t0;
        x2 = sx + dx * t1; z2 = sz + dz * t1;
    }

    protected override void Update()
    {
        var toWorld = Transform.LocalToWorld;
        for (int i = 0; i < edgeLines.Length; i++)
        {
            var (a, b) = Edges[i];
            edgeLines[i].SetPosition(0, Vector3.Transform(corners[a] + colliderCenter, toWorld));
            edgeLines[i].SetPosition(1, Vector3.Transform(corners[b] + colliderCenter, toWorld));
        }
        for (int k = 0; k < faceLines.Length && 2 * k + 1 < hatchPoints.Length; k++)
        {
            faceLines[k].SetPosition(0, Vector3.Transform(hatchPoints[2 * k] + colliderCenter, toWorld));
            faceLines[k].SetPosition(1, Vector3.Transform(hatchPoints[2 * k + 1] + colliderCenter, toWorld));
        }
    }

    public void SetCanDropBox(bool canDropBox)
    {
        this.canDropBox = canDropBox;
        materialColor = canDropBox ? canDropBoxColor : canNotDropBoxColor;
    }

    public bool CanDropBox() => canDropBox;

    /// <summary>The endless glow: up over <see cref="duration"/>, back down over as long, shaped by <see cref="emissionCurve"/>.</summary>
    private IEnumerator ChangeEmission()
    {
        while (true)
        {
            float s = canDropBox ? startEmission1 : startEmission2;
            float e = canDropBox ? endEmission1 : endEmission2;
            float time = 0f;
            while (time < duration)
            {
                time += Time.DeltaTime;
                Glow(s + (e - s) * Mathx.Clamp01(emissionCurve.Evaluate(Mathx.Clamp01(time / duration))));
                yield return null;
            }
            Glow(e);
            time = 0f;
            while (time < duration)
            {
                time += Time.DeltaTime;
                Glow(e + (s - e) * Mathx.Clamp01(emissionCurve.Evaluate(Mathx.Clamp01(time / duration))));
                yield return null;
            }
            Glow(s);
        }
    }

    private void Glow(float intensity) => edgeMaterial?.SetColor(EMISSION_COLOR, materialColor * intensity);

    // Read by tests.
    internal ReadOnlySpan<Vector3> Hatch => hatchPoints;
    internal Vector4 MaterialColor => materialColor;
}
