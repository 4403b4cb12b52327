using System.Numerics;
using Fipple.Engine.Animation;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>Whether a hand is drawn: switches every mesh of the hand together.</summary>
public class HandRenderer : Component
{
    private bool drawn = true;

    /// <summary>True while the hand is drawn.</summary>
    public bool Drawn
    {
        get => drawn;
        set
        {
            drawn = value;
            foreach (var renderer in GameObject.GetComponentsInChildren<MeshRenderer>(true)) renderer.Enabled = value;
        }
    }
}

/// <summary>
/// The 3D instrument: builds the "3DInstrument" and "ButtonPanorama" templates and, on the instrument,
/// keeps the body matching the current instrument and moves the fingers to the pose the hands' state
/// machine plays. Model units are millimetres, and every body is drawn at its true size beside hands of a
/// player's size: the camera, not the model, fits each view to its subject.
/// </summary>
public class Instrument3d : Component
{
    public const string TemplateName = "3DInstrument";
    public const string PanoramaTemplateName = "ButtonPanorama";

    public Animator? animator;
    public GameObject? model;
    public GameObject? bodyParent;
    public GameObject? leftHandParent;
    public GameObject? rightHandParent;
    public GameObject[] holeMarkers = Array.Empty<GameObject>();

    private ModelBody? body;
    private HandRig? rig;
    private bool mirrored;
    private readonly Dictionary<string, HandPose> poses = new(StringComparer.Ordinal);
    private Mesh? leftSkin, rightSkin;
    private static readonly Dictionary<string, (HandMesh Left, HandMesh Right)?> s_hands = new(StringComparer.Ordinal);

    /// <summary>The body shown now.</summary>
    internal ModelBody? Body => body;

    /// <summary>The hands' rig on the body shown now; absent when the hand models are missing.</summary>
    internal HandRig? Rig => rig;

    /// <summary>The pose shown now.</summary>
    internal HandPose? CurrentPose { get; private set; }

    /// <summary>Raised after the model changed (a redraw is due).</summary>
    public event Action? Changed;

    /// <summary>Raised after another body took the place of the one shown (the views frame it anew).</summary>
    public event Action? BodyChanged;

    protected override void Awake()
    {
        if (animator != null) animator.StatePlayed += OnStatePlayed;
        UseBody(RecorderBodies.Soprano);
    }

    /// <summary>Switches to the body of an instrument (by its name and a photo name of its data).</summary>
    public void UseBodyOf(string? instrumentName, string? photoName) => UseBody(RecorderBodies.KeyFor(instrumentName, photoName));

    /// <summary>Switches to a body; nothing happens when it is already shown.</summary>
    public void UseBody(string key)
    {
        var next = RecorderBodies.Get(key);
        if (body != null && body.Key == next.Key) return;
        body = next;
        rig = HandModels() is { } hands ? new HandRig(next, hands.Left, hands.Right) : null;
        poses.Clear();
        Rescale();
        BuildBody(next);
        BuildHands();
        PlaceMarkers(next);
        ApplyPose(animator?.CurrentState ?? "");
        BodyChanged?.Invoke();
    }

    /// <summary>Shows the hold mirrored (the right hand on top) or as built.</summary>
    public void SetMirrored(bool value)
    {
        mirrored = value;
        Rescale();
    }

    internal bool Mirrored => mirrored;

    // Every body at its true size; a mirrored hold is the whole model seen in a mirror.
    private void Rescale()
    {
        if (model == null || body == null) return;
        model.Transform.LocalScale = new Vector3(mirrored ? -1 : 1, 1, 1);
    }

    private void OnStatePlayed(string state)
    {
        // The display shows the current instrument's fingering; follow its body first.
        var controller = FindObjectOfType<MainSceneController>();
        var flute = controller?.CurrentFlute;
        if (flute?.notes is { Count: > 0 } notes && notes[0].noteVariants is { Length: > 0 } variants)
            UseBodyOf(flute.name, variants[0].photoName);
        ApplyPose(state);
    }

    /// <summary>The pose of a state name ("None" or "": every hole open), cached per body.</summary>
    internal HandPose PoseOf(string state)
    {
        var key = state == "None" ? "" : state ?? "";
        if (!poses.TryGetValue(key, out var pose)) poses[key] = pose = rig!.Pose(key);
        return pose;
    }

    private void ApplyPose(string state)
    {
        if (rig == null)
        {
            Changed?.Invoke();
            return;
        }
        var pose = PoseOf(state);
        CurrentPose = pose;
        foreach (var (mesh, left) in new[] { (leftSkin, true), (rightSkin, false) })
        {
            if (mesh == null) continue;
            var hand = rig.MeshOf(left);
            var positions = new Vector3[hand.Positions.Length];
            var normals = new Vector3[hand.Positions.Length];
            hand.Skin(pose.Skin(left), positions, normals);
            mesh.SetVertices(positions, normals);
        }
        Changed?.Invoke();
    }

    /// <summary>Adds the world points that a camera position must hold: the left hand's holes for IV, the right
    /// hand's for V, the foot for VI, the whole instrument otherwise, with both hands where they are asked for
    /// and drawn (the wide layout gives the instrument's place the hands' width where it can, so only a small
    /// body is drawn smaller for them; in a narrow column, a view that held them would show a small instrument).</summary>
    internal void AddSubjectPoints(List<Vector3> points, int position, bool withHands = false)
    {
        if (model == null || body == null) return;
        float spacing = MathF.Abs(body.HoleCentre(2).Y - body.HoleCentre(1).Y);
        switch (position)
        {
            case 3: AddHolePoints(points, new[] { 0, 1, 2, 3 }, false, spacing * 1.2f); break;
            case 4: AddHolePoints(points, new[] { 4, 5, 6, 7 }, false, spacing * 1.2f); break;
            case 5: AddHolePoints(points, new[] { 6, 7 }, true, spacing); break;
            default:
                foreach (var renderer in bodyParent!.GetComponentsInChildren<MeshRenderer>(true))
                    if (renderer.Mesh != null) AddCorners(points, MeshCache.Of(Host).BoundsOf(renderer.Mesh), renderer.Transform.LocalToWorldMatrix);
                if (withHands && (leftHandParent?.GetComponent<HandRenderer>()?.Drawn ?? false))
                    foreach (var (renderer, _) in HandSkins())
                        // A posed hand's vertices move with every fingering, so its box is measured afresh.
                        AddCorners(points, MeshCache.Measure(renderer.Mesh!), renderer.Transform.LocalToWorldMatrix);
                break;
        }
    }

    /// <summary>How far the hands reach either side of the instrument's axis, twice over, as a share of its
    /// length: the width its place needs so that neither hand is cut (0 without hands).</summary>
    internal float HandsBreadth()
    {
        if (model == null || body == null || body.Length <= 0) return 0;
        if (!Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var toModel)) return 0;
        float reach = 0;
        foreach (var (renderer, _) in HandSkins())
        {
            var toAxis = renderer.Transform.LocalToWorldMatrix * toModel;
            foreach (var p in renderer.Mesh!.Positions) reach = MathF.Max(reach, MathF.Abs(Vector3.Transform(p, toAxis).X));
        }
        return 2 * reach / body.Length;
    }

    private IEnumerable<(MeshRenderer Renderer, bool Left)> HandSkins()
    {
        foreach (var (parent, left) in new[] { (leftHandParent, true), (rightHandParent, false) })
            if (parent?.GetComponentInChildren<MeshRenderer>(true) is { Mesh: not null } renderer) yield return (renderer, left);
    }

    /// <summary>Adds the world points of the holes of one hand, or of the foot (holes 6 and 7 and the foot's
    /// end), with a margin along the body round each and the body's width across it: what a close view must
    /// hold.</summary>
    internal void AddHolePoints(List<Vector3> points, IEnumerable<int> holes, bool withFootEnd, float margin)
    {
        if (model == null || body == null) return;
        var toWorld = model.Transform.LocalToWorldMatrix;
        foreach (int hole in holes)
        {
            var c = body.HoleCentre(hole);
            float across = MathF.Min(margin, body.RadiusAt(body.Holes[hole].Distance) * 1.4f);
            var axis = new Vector3(0, c.Y, 0);
            foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                points.Add(Vector3.Transform(axis + d * across, toWorld));
            foreach (var d in new[] { Vector3.UnitY, -Vector3.UnitY })
                points.Add(Vector3.Transform(c + d * margin, toWorld));
        }
        if (withFootEnd)
        {
            float y = -body.Length / 2, r = body.RadiusAt(body.Length);
            foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                points.Add(Vector3.Transform(new Vector3(0, y, 0) + d * r, toWorld));
        }
    }

    private static void AddCorners(List<Vector3> points, (Vector3 Min, Vector3 Max) box, Matrix4x4 toWorld)
    {
        if (box.Min.X > box.Max.X) return;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            points.Add(Vector3.Transform(corner, toWorld));
        }
    }

    private void BuildBody(ModelBody body)
    {
        Clear(bodyParent);
        foreach (var part in ModelScene.Body(body)) AddPart(bodyParent!, part, "body." + body.Key + "." + bodyParent!.ChildCount);
    }

    private void BuildHands()
    {
        Clear(leftHandParent);
        Clear(rightHandParent);
        leftSkin = rightSkin = null;
        if (rig == null) return;
        foreach (var (parent, left) in new[] { (leftHandParent!, true), (rightHandParent!, false) })
        {
            var hand = rig.MeshOf(left);
            var go = new GameObject(Host, left ? "LeftHandSkin" : "RightHandSkin");
            go.SetParent(parent);
            var renderer = go.AddComponent<MeshRenderer>();
            // Each instrument deforms its own copy of the hand.
            var mesh = new Mesh((Vector3[])hand.Positions.Clone(), (Vector3[])hand.Normals.Clone(), hand.Indices);
            renderer.Mesh = mesh;
            renderer.Color = ToColor(ModelScene.Skin);
            if (left) leftSkin = mesh; else rightSkin = mesh;
        }
        bool shown = leftHandParent!.GetComponent<HandRenderer>()?.Drawn ?? true;
        leftHandParent.GetComponent<HandRenderer>()!.Drawn = shown;
        rightHandParent!.GetComponent<HandRenderer>()!.Drawn = shown;
    }

    // The hand models of the packaged content, read once per resources folder; absent (with a warning) when
    // they are missing or damaged, and the instrument is then shown without hands.
    private (HandMesh Left, HandMesh Right)? HandModels()
    {
        var root = Host.Resources.Root;
        lock (s_hands)
        {
            if (s_hands.TryGetValue(root, out var known)) return known;
            (HandMesh, HandMesh)? loaded = null;
            try { loaded = HandMesh.LoadPair(root); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Host.Log.Warning($"The 3D hands cannot be shown: {e.Message}");
            }
            s_hands[root] = loaded;
            return loaded;
        }
    }

    private void AddPart(GameObject parent, ModelPart part, string meshKey)
    {
        var go = new GameObject(Host, part.Name);
        go.SetParent(parent);
        Matrix4x4.Decompose(part.World, out var scale, out var rotation, out var position);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshOf(Host, meshKey, () => part.Mesh);
        renderer.Color = ToColor(part.Colour);
    }

    private void Clear(GameObject? parent)
    {
        if (parent == null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            child.SetParent(null);
            Host.Objects.Destroy(child);
        }
    }

    // The hole markers sit on the holes of the body shown; their looks are scaled to each hole.
    private void PlaceMarkers(ModelBody body)
    {
        for (int hole = 0; hole < holeMarkers.Length && hole < body.Holes.Length; hole++)
        {
            Matrix4x4.Decompose(ModelScene.OnSurface(body, hole, body.HoleCentre(hole), 0), out _, out var rotation, out var position);
            var marker = holeMarkers[hole].Transform;
            marker.LocalPosition = position;
            marker.LocalRotation = rotation;
            HoleMarkers.Fit(holeMarkers[hole], body, hole);
        }
    }

    internal static Mesh MeshOf(GameHost host, string key, Func<MeshData> build) => MeshCache.Of(host).MeshOf(key, build);

    internal static Color ToColor(Vector3 c) => new(c.X, c.Y, c.Z);

    /// <summary>Registers the 3D instrument's templates with a host.</summary>
    public static void RegisterTemplates(GameHost host)
    {
        host.Templates.Register(new Template(TemplateName, Instrument3dTemplate.Build));
        host.Templates.Register(new Template(PanoramaTemplateName, Instrument3dTemplate.BuildPanoramaButton));
    }
}
