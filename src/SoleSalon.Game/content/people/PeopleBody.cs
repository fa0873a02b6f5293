/*
 * Turns a body index into a finished customer model for the template that PeopleBuilder assembles.
 * PeopleLook.For picks rig, clothes, hair and height, and PeopleBody.Build makes the bone tree and
 * then hands primitives to a Builder, which gathers them per mesh name and bakes each mesh against
 * the bones' rest pose. Parts are given in the model's unscaled space with the feet at y = 0 and
 * the face towards +z, while the look's height is only a scale on the model's node. Bones must
 * therefore stand in their rest positions before any mesh is finished. The smiling face and the
 * particle effects hang on head and hand bones as separate nodes.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>How one body model looks: rig, gender, clothes, hair and build.</summary>
public sealed record PeopleLook(int Index, PeopleRig Rig, bool Man, bool Vip, bool HasFeet, Color Shirt, Color Pants,
    Color Hair, Color Shoes, int HairStyle, bool Skirt, bool LongSleeves, float Height)
{
    /// <summary>
    /// For draws an index up to each palette's length, so adding, removing or reordering entries
    /// changes the looks of existing models.
    /// </summary>
    private static readonly Color[] Shirts =
    {
        new(0.93f, 0.45f, 0.42f), new(0.40f, 0.62f, 0.86f), new(0.98f, 0.80f, 0.38f), new(0.52f, 0.76f, 0.56f),
        new(0.80f, 0.56f, 0.86f), new(0.96f, 0.96f, 0.94f), new(0.98f, 0.62f, 0.74f), new(0.36f, 0.72f, 0.74f),
        new(0.95f, 0.60f, 0.33f),
    };
    private static readonly Color[] PantsColors =
    {
        new(0.22f, 0.27f, 0.42f), new(0.30f, 0.30f, 0.32f), new(0.55f, 0.45f, 0.33f), new(0.30f, 0.42f, 0.62f),
        new(0.18f, 0.18f, 0.20f), new(0.62f, 0.58f, 0.50f),
    };
    /// <summary>
    /// The VIPs take entries of this palette and of ShoeColors by fixed position, so a reordering
    /// recolours them too.
    /// </summary>
    private static readonly Color[] Hairs =
    {
        new(0.12f, 0.09f, 0.08f), new(0.35f, 0.20f, 0.10f), new(0.80f, 0.62f, 0.32f), new(0.55f, 0.25f, 0.12f),
        new(0.62f, 0.60f, 0.58f), new(0.20f, 0.13f, 0.10f),
    };
    private static readonly Color[] ShoeColors =
    {
        new(0.25f, 0.17f, 0.12f), new(0.95f, 0.95f, 0.95f), new(0.15f, 0.15f, 0.17f), new(0.70f, 0.28f, 0.25f),
    };

    /// <summary>The look of body model <paramref name="index"/> (0 and 1 the VIPs: a man and a woman in suits).</summary>
    public static PeopleLook For(int index)
    {
        if (index == 0)
            return new PeopleLook(0, PeopleRig.A, true, true, true, new(0.16f, 0.18f, 0.28f), new(0.14f, 0.15f, 0.22f),
                Hairs[0], ShoeColors[2], 3, false, true, 1.0f);
        if (index == 1)
            return new PeopleLook(1, PeopleRig.A, false, true, true, new(0.55f, 0.10f, 0.18f), new(0.55f, 0.10f, 0.18f),
                Hairs[2], ShoeColors[3], 2, true, true, 0.95f);
        // ordinary customers: both rigs, both genders, a spread of clothes; a deterministic draw per index
        var r = new Random(index * 7919 + 13);
        // Gender changes every two indices and rig every one, so four neighbours cover all pairs:
        // 4 is a man on rig A, 5 a man on B, 6 a woman on A, 7 a woman on B.
        bool man = index % 4 < 2;
        var rig = index % 2 == 0 ? PeopleRig.A : PeopleRig.B;
        // Arguments are evaluated left to right, so the order of the draws is part of each look: a
        // draw added or moved here changes everything drawn after it. A man skips the skirt draw
        // because && stops early. Heights come out from 0.96 to 1.04 for men and from about 0.90
        // to 0.98 for women.
        return new PeopleLook(index, rig, man, false, index % 5 != 3,
            Shirts[r.Next(Shirts.Length)], PantsColors[r.Next(PantsColors.Length)], Hairs[r.Next(Hairs.Length)], ShoeColors[r.Next(ShoeColors.Length)],
            man ? (r.Next(2) == 0 ? 0 : 3) : 1 + r.Next(2), !man && r.Next(2) == 0, r.Next(3) == 0,
            (man ? 1.0f : 0.94f) * (0.96f + 0.08f * (float)r.NextDouble()));
    }
}

/// <summary>Builds one body model: its bone tree, its few rigidly skinned meshes, its faces and effects.</summary>
internal static class PeopleBody
{
    /// <summary>
    /// The centres of the two texels in the skin material's atlas: the left one holds the skin
    /// tone, the right one is white. Swapping the material thus recolours the skin and leaves the
    /// clothes' vertex colours alone.
    /// </summary>
    private static readonly Vector2 SkinUv = new(0.25f, 0.5f), ClothUv = new(0.75f, 0.5f);
    private static readonly Color Dark = new(0.16f, 0.10f, 0.09f);
    private static readonly Color Sock = new(0.93f, 0.92f, 0.88f);

    /// <summary>
    /// One mesh in the making. Positions, normals, UVs, colours and bone numbers run in parallel,
    /// one entry per vertex, and must grow together.
    /// </summary>
    private sealed class Piece
    {
        public readonly List<Vector3> Pos = new(), Nrm = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color> Col = new();
        /// <summary>
        /// Tri holds vertex numbers, three to a triangle, while Bone holds one index into
        /// Builder.Bones per vertex.
        /// </summary>
        public readonly List<int> Tri = new(), Bone = new();
    }

    /// <summary>
    /// Collects primitives under mesh names, then turns each name into a skinned node. The bone
    /// list is shared by all its meshes and grows as parts arrive, so every Add has to come before
    /// the first Finish, which copies the list.
    /// </summary>
    private sealed class Builder
    {
        private readonly Node _model;
        private readonly Dictionary<string, Piece> _pieces = new();
        /// <summary>
        /// Mesh names in order of first use, because a dictionary promises no order of its own.
        /// </summary>
        private readonly List<string> _order = new();
        public readonly List<Transform> Bones = new();

        public Builder(Node model) { _model = model; }

        /// <summary>Adds a primitive placed in the model's space, following <paramref name="bone"/>; cloth null means skin.</summary>
        public void Add(string mesh, Mesh prim, Vector3 at, Vector3 scale, Vector3 euler, Node bone, Color? cloth)
        {
            if (!_pieces.TryGetValue(mesh, out var p)) { _pieces[mesh] = p = new Piece(); _order.Add(mesh); }
            int b = Bones.IndexOf(bone.Transform);
            if (b < 0) { b = Bones.Count; Bones.Add(bone.Transform); }
            // Row vectors apply the leftmost matrix first: the primitive is scaled about its own
            // origin, then turned, then moved into place.
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(euler)) * Matrix4x4.CreateTranslation(at);
            Matrix4x4.Invert(m, out var inv);
            // Normals need the inverse transpose, since the parts are scaled unevenly (the chest
            // by 0.36, 0.26 and 0.21) and the plain matrix would tilt them off the surface. They
            // are normalised afterwards because this matrix also changes their length.
            var nm = Matrix4x4.Transpose(inv);
            int first = p.Pos.Count;
            var v = prim.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                p.Pos.Add(Vector3.Transform(v[i], m));
                p.Nrm.Add(Vector3.Normalize(Vector3.TransformNormal(prim.Normals[i], nm)));
                p.Uv.Add(cloth == null ? SkinUv : ClothUv);
                p.Col.Add(cloth ?? Color.White);
                p.Bone.Add(b);
            }
            // The primitive counts its vertices from 0, so its indices are shifted past those
            // already in the piece.
            foreach (int t in prim.Triangles) p.Tri.Add(first + t);
        }

        public Node Finish(string mesh, Material skin)
        {
            var p = _pieces[mesh];
            var node = new Node(mesh, _model);
            var toMesh = node.Transform.WorldToLocal;
            // Each matrix leads from the mesh's space to one bone's space at rest. Template
            // position and body height occur in both factors and cancel out, so a vertex at y =
            // 1.00 on the hips bone at 0.95 is stored at 0.05 whatever the model's scale.
            var bindInv = Bones.Select(t => { Matrix4x4.Invert(t.LocalToWorld * toMesh, out var inv); return inv; }).ToArray();
            var bindPos = new Vector3[p.Pos.Count];
            var bindNrm = new Vector3[p.Pos.Count];
            for (int i = 0; i < bindPos.Length; i++)
            {
                bindPos[i] = Vector3.Transform(p.Pos[i], bindInv[p.Bone[i]]);
                bindNrm[i] = Vector3.TransformNormal(p.Nrm[i], bindInv[p.Bone[i]]);
            }
            var m = new Mesh(_model.Name + "_" + mesh)
            {
                Vertices = p.Pos.ToArray(), Normals = p.Nrm.ToArray(), UV = p.Uv.ToArray(), Colors = p.Col.ToArray(), Triangles = p.Tri.ToArray(),
                Dynamic = true,
            };
            var r = node.AddComponent<MeshRenderer>();
            r.Mesh = m;
            r.SharedMaterial = skin;
            var s = node.AddComponent<PeopleSkin>();
            s.Bones = Bones.ToArray();
            s.Bind = new PeopleSkinBind { BoneOf = p.Bone.ToArray(), Positions = bindPos, Normals = bindNrm };
            return node;
        }

        public IEnumerable<string> Meshes => _order;
    }

    // low-poly primitives, shared by every body
    private static readonly Mesh Ball = MeshBuilder.Sphere(0.5f, 12, 8);
    private static readonly Mesh SmallBall = MeshBuilder.Sphere(0.5f, 8, 5);
    private static readonly Mesh Limb = MeshBuilder.Capsule(0.5f, 2f, 10, 2);
    private static readonly Mesh Block = MeshBuilder.RoundedBox(Vector3.One, 0.3f, 2);
    private static readonly Mesh Tube = MeshBuilder.Cylinder(0.5f, 1f, 10, caps: false);
    /// <summary>
    /// Unlike the centred primitives this one starts at its hem, so its position gives the hem's
    /// height: placed at 0.6 and scaled by 0.95, it ends at 0.6 + 0.42 × 0.95, about 1.0.
    /// </summary>
    private static readonly Mesh SkirtCone = MeshBuilder.Lathe(new[] { new Vector2(0.25f, 0f), new Vector2(0.17f, 0.42f) }, 14);

    /// <summary>
    /// Scales the model, builds its bones, adds all parts, finishes the meshes and lastly attaches
    /// face and effects. The one material is shared by every part, as skin and cloth differ only in
    /// UV and vertex colour.
    /// </summary>
    public static Node Build(Node template, PeopleLook look, Material skin)
    {
        var model = new Node((look.Vip ? "VIP_" : "People_") + look.Index.ToString("00", System.Globalization.CultureInfo.InvariantCulture), template);
        model.Transform.LocalScale = new Vector3(look.Height);
        var bones = BuildBones(model, look.Rig);
        var b = new Builder(model);
        string g = look.Man ? "male_" : "female_";
        // rig B keeps every part but the shoes in one mesh
        string M(string part) => look.Rig == PeopleRig.A ? g + part : "ModelSkin";
        // Rig A ends up with nine meshes, rig B with two: the body and the shoes.
        string shoesName = look.Rig == PeopleRig.A ? g + "shoes" : look.Man ? "NewPeople_ManShoes" : "NewPeople_WomanShoes";
        // Resolves a full bone path. BuildBones has created all the paths used below; one it had
        // not made would come back null and fail in Add.
        Node B(string path) => model.Find(path)!;

        var shirt = look.Shirt;
        float sx = look.Man ? 1f : 0.9f;

        // torso: chest, waist, hips
        b.Add(M("chest"), Block, new(0, 1.31f, 0), new(0.36f * sx, 0.26f, 0.21f), Vector3.Zero, B(bones.Chest), shirt);
        if (!look.Man) b.Add(M("chest"), Ball, new(0, 1.31f, 0.07f), new(0.28f, 0.13f, 0.12f), Vector3.Zero, B(bones.Chest), shirt);
        // Mesh and bone are chosen independently: the neck is drawn with the chest mesh but turns
        // with the neck bone.
        b.Add(M("chest"), Tube, new(0, 1.47f, 0), new(0.09f, 0.12f, 0.09f), Vector3.Zero, B(bones.Neck), null);
        if (look.Vip && look.Man)
        {
            // The layers are stepped forward so that their surfaces don't coincide: the chest's
            // front lies at 0.105, this panel's at 0.115 and the strip's at about 0.126.
            b.Add(M("chest"), Block, new(0, 1.33f, 0.105f), new(0.06f, 0.2f, 0.02f), new(0, 0, 0), B(bones.Chest), new(0.95f, 0.95f, 0.92f));
            b.Add(M("chest"), Block, new(0, 1.31f, 0.118f), new(0.035f, 0.17f, 0.015f), Vector3.Zero, B(bones.Chest), new(0.85f, 0.68f, 0.2f));
        }
        b.Add(M("spine"), Block, new(0, 1.11f, 0), new(0.32f * sx, 0.16f, 0.19f), Vector3.Zero, B(bones.Spine), shirt);
        if (look.Skirt)
        {
            // The whole skirt follows the hips bone, so it does not bend with the thighs.
            b.Add(M("pelvis"), SkirtCone, new(0, 0.6f, 0), new(1.05f, 0.95f, 0.9f), Vector3.Zero, B(bones.Hips), look.Pants);
            b.Add(M("pelvis"), Block, new(0, 0.96f, 0), new(0.3f, 0.14f, 0.19f), Vector3.Zero, B(bones.Hips), look.Pants);
        }
        else b.Add(M("pelvis"), Block, new(0, 0.94f, 0), new(0.32f * sx, 0.18f, 0.2f), Vector3.Zero, B(bones.Hips), look.Pants);

        // arms: sleeves on the upper arms, forearms bare or sleeved, hands
        foreach (var (arm, fore, hand, x) in new[] { (bones.ArmL, bones.ForearmL, bones.HandL, -1f), (bones.ArmR, bones.ForearmR, bones.HandR, 1f) })
        {
            // Only the geometry narrows for a woman, here to 0.171; the arm bones stay at 0.19 for
            // every look.
            float ax = 0.19f * x * sx;
            b.Add(M("arm"), Limb, new(ax, 1.28f, 0), new(0.1f, 0.16f, 0.1f), Vector3.Zero, B(arm), shirt);
            b.Add(M("forearm"), Limb, new(ax, 1.02f, 0), new(0.08f, 0.145f, 0.08f), Vector3.Zero, B(fore), look.LongSleeves ? shirt : null);
            b.Add(M("forearm"), Ball, new(ax, 0.84f, 0.01f), new(0.07f, 0.12f, 0.05f), Vector3.Zero, B(hand), null);
        }

        // legs: thighs and shins in trousers, or bare under a skirt
        Color? leg = look.Skirt ? null : look.Pants;
        foreach (var (thigh, shin, foot, x) in new[] { (bones.ThighL, bones.ShinL, bones.FootL, -1f), (bones.ThighR, bones.ShinR, bones.FootR, 1f) })
        {
            float lx = 0.09f * x;
            // Limbs are centred between their joints: the thigh at 0.70 lies halfway between hip
            // 0.91 and knee 0.49, the shin at 0.29 between knee and ankle 0.09.
            b.Add(M("legs"), Limb, new(lx, 0.7f, 0), new(0.14f * sx, 0.24f, 0.14f * sx), Vector3.Zero, B(thigh), leg);
            b.Add(M("legs"), Limb, new(lx, 0.29f, 0), new(0.11f * sx, 0.23f, 0.11f * sx), Vector3.Zero, B(shin), leg);
            // rig A's feet mesh keeps the template's material, so it is dressed in socks rather than skin; rig B's
            // ankles go with its shoes, so that lying for a treatment no body foot shows beside the treated one
            b.Add(look.Rig == PeopleRig.A ? M("feet") : shoesName, Tube, new(lx, 0.1f, 0), new(0.085f, 0.08f, 0.085f), Vector3.Zero, B(foot), look.Rig == PeopleRig.A ? Sock : null);
            // Half the height of 0.09 equals the centre's y, which puts the sole at 0; the forward
            // shift lets the toe reach z = 0.16 and the heel only −0.09.
            b.Add(shoesName, Block, new(lx, 0.045f, 0.035f), new(0.1f, 0.09f, 0.25f), Vector3.Zero, B(foot), look.Shoes);
        }

        // head: face, nose, eyes, a plain mouth, hair
        var head = B(bones.Head);
        b.Add(M("head"), Ball, new(0, 1.645f, 0.005f), new(0.2f, 0.24f, 0.22f), Vector3.Zero, head, null);
        b.Add(M("head"), SmallBall, new(0, 1.63f, 0.11f), new(0.035f, 0.045f, 0.04f), Vector3.Zero, head, null);
        foreach (float x in new[] { -0.042f, 0.042f })
        {
            b.Add(M("head"), SmallBall, new(x, 1.665f, 0.098f), new(0.03f, 0.036f, 0.02f), Vector3.Zero, head, Dark);
            // The ears, at about ±0.099, sit on the sides of the 0.2 wide head.
            b.Add(M("head"), SmallBall, new(x * 2.35f, 1.64f, 0f), new(0.03f, 0.05f, 0.04f), Vector3.Zero, head, null);
        }
        b.Add(M("head"), Block, new(0, 1.585f, 0.103f), new(0.05f, 0.012f, 0.01f), Vector3.Zero, head, new Color(0.6f, 0.3f, 0.28f));
        AddHair(b, M("head"), head, look);
        if (look.Vip) b.Add(M("head"), Block, new(0, 1.668f, 0.112f), new(0.15f, 0.035f, 0.02f), Vector3.Zero, head, new Color(0.08f, 0.08f, 0.1f));

        foreach (var mesh in b.Meshes.ToList())
        {
            var node = b.Finish(mesh, skin);
            // Only rig A has a mesh with this ending, and rig A has the even indices, so among the
            // template's models just 8, 18 and 28 have their feet hidden.
            if (mesh.EndsWith("feet", StringComparison.Ordinal) && !look.HasFeet) node.SetActive(false);
        }
        AddFace(head, skin);
        AddDiseaseEffect(head);
        // Models of rig B have no MoneyEffect node.
        if (look.Rig == PeopleRig.A) AddMoneyEffect(model.Find(bones.HandR)!);
        return model;
    }

    /// <summary>
    /// Adds the hair to the head's own mesh, following the head bone alone, so long hair stays
    /// stiff against the back. The main shells are larger than the head but set back to keep the
    /// face free: the short crop's front lies at z = 0.0945, the head's at 0.115.
    /// </summary>
    private static void AddHair(Builder b, string mesh, Node head, PeopleLook look)
    {
        var hair = look.Hair;
        switch (look.HairStyle)
        {
            case 0: // short crop
                b.Add(mesh, Ball, new(0, 1.69f, -0.018f), new(0.215f, 0.2f, 0.225f), Vector3.Zero, head, hair);
                break;
            case 1: // bob with a bun
                b.Add(mesh, Ball, new(0, 1.68f, -0.025f), new(0.235f, 0.24f, 0.235f), Vector3.Zero, head, hair);
                b.Add(mesh, Ball, new(0, 1.78f, -0.07f), new(0.11f, 0.1f, 0.11f), Vector3.Zero, head, hair);
                break;
            case 2: // long hair down the back
                b.Add(mesh, Ball, new(0, 1.68f, -0.025f), new(0.235f, 0.24f, 0.235f), Vector3.Zero, head, hair);
                b.Add(mesh, Block, new(0, 1.52f, -0.07f), new(0.22f, 0.3f, 0.09f), new(-8f, 0, 0), head, hair);
                break;
            default: // side-parted with a quiff
                b.Add(mesh, Ball, new(0, 1.69f, -0.02f), new(0.22f, 0.21f, 0.228f), Vector3.Zero, head, hair);
                b.Add(mesh, Ball, new(0.03f, 1.75f, 0.055f), new(0.14f, 0.07f, 0.1f), new(0, 0, -10f), head, hair);
                break;
        }
    }

    // a wide smile with rosy cheeks over the plain mouth, in the head's own space
    private static void AddFace(Node head, Material skin)
    {
        // Sits at the head bone's origin and is also the only bone of its own Builder, so binding
        // leaves the vertices where they were placed.
        var face = new Node("HappyFace", head);
        var b = new Builder(face);
        // The 1.53 is the head bone's rest height from BuildBones and has to change with it; the
        // mouth's 1.582 becomes 0.052.
        static Vector3 At(float x, float y, float z) => new(x, y - 1.53f, z); // model space to the head bone's
        b.Add("Smile", Limb, At(0, 1.582f, 0.104f), new(0.012f, 0.03f, 0.012f), new(0, 0, 90f), face, Dark);
        b.Add("Smile", Limb, At(-0.03f, 1.59f, 0.1f), new(0.012f, 0.024f, 0.012f), new(0, 0, 55f), face, Dark);
        b.Add("Smile", Limb, At(0.03f, 1.59f, 0.1f), new(0.012f, 0.024f, 0.012f), new(0, 0, -55f), face, Dark);
        foreach (float x in new[] { -0.06f, 0.06f })
            b.Add("Smile", SmallBall, At(x, 1.615f, 0.085f), new(0.035f, 0.022f, 0.02f), Vector3.Zero, face, new Color(0.98f, 0.55f, 0.55f));
        var smile = b.Finish("Smile", skin);
        // the face rides on the head bone: it needs no skinning, only the mesh
        var r = smile.GetComponent<MeshRenderer>()!;
        var mr = face.AddComponent<MeshRenderer>();
        mr.Mesh = r.Mesh;
        // Finish marks its meshes dynamic for skinning, which this one does without.
        mr.Mesh!.Dynamic = false;
        mr.SharedMaterial = skin;
        // Only the mesh is kept, now held by the face's own renderer; the helper node goes at
        // once, so no PeopleSkin stays behind in the template.
        Node.DestroyImmediate(smile);
        face.SetActive(false);
    }

    private static void AddDiseaseEffect(Node head)
    {
        var node = new Node("PeopleDiseaseEffect", head);
        // With the head bone at 1.53 this is a height of 1.58, just in front of the mouth. The
        // turn below points the cone steeply up and forwards.
        node.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.14f);
        node.Transform.LocalEulerAngles = new Vector3(-60f, 0f, 0f);
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.EmissionRate = 8f;
        ps.StartLifetime = new MinMax(0.8f, 1.2f);
        ps.StartSpeed = new MinMax(0.1f, 0.25f);
        ps.StartSize = new MinMax(0.03f, 0.06f);
        ps.StartColor = new ColorRange(new Color(0.55f, 0.8f, 0.3f, 0.8f), new Color(0.7f, 0.85f, 0.35f, 0.6f));
        ps.SizeOverLifetime = Curve.Linear(0.6f, 1.4f);
        node.SetActive(false);
    }

    /// <summary>
    /// The cone opens along the hand, downwards at rest, so it follows the arm: at the height of
    /// the throwing animation the arm's turns add up to between −130 and −160 degrees, which aims
    /// it forwards and up. World space lets notes already in the air fly on without the hand.
    /// </summary>
    private static void AddMoneyEffect(Node hand)
    {
        var middle = new Node("Middle.1.R", hand);
        middle.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        var node = new Node("MoneyEffect", middle);
        node.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var ps = node.AddComponent<ParticleSystem>();
        ps.EmissionRate = 25f;
        ps.StartLifetime = new MinMax(0.9f, 1.4f);
        ps.StartSpeed = new MinMax(1.2f, 2f);
        ps.StartSize = new MinMax(0.06f, 0.09f);
        ps.StartColor = new ColorRange(new Color(0.45f, 0.8f, 0.45f), new Color(0.95f, 0.85f, 0.3f));
        ps.GravityModifier = 0.5f;
        ps.ConeAngle = 35f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.AngularVelocity = new MinMax(-4f, 4f);
    }

    // the bone tree of a rig in its rest pose (standing, arms down)
    private static PeopleBones BuildBones(Node model, PeopleRig rig)
    {
        var bones = PeopleBones.Of(rig);
        // Creates whatever is missing along the path and places its last node. The local offset is
        // measured from where the parent stands now, so parents must be placed before their
        // children; moving one later would carry the children along.
        void Bone(string path, Vector3 worldAt)
        {
            var node = model;
            foreach (var part in path.Split('/'))
            {
                var next = node.Find(part);
                if (next == null)
                {
                    next = new Node(part, node);
                }
                node = next;
            }
            node.Transform.LocalPosition = worldAt - ModelSpace(node.Parent!, model);
        }
        Bone(bones.Hips, new(0, 0.95f, 0));
        if (rig == PeopleRig.A) Bone(bones.Hips + "/Root", new(0, 0.95f, 0));
        Bone(bones.Spine, new(0, 1.02f, 0));
        var spine1 = rig == PeopleRig.A ? bones.Spine + "/Spine2" : bones.Spine + "/mixamorig:Spine1";
        Bone(spine1, new(0, 1.14f, 0));
        Bone(bones.Chest, new(0, 1.27f, 0));
        Bone(bones.Neck, new(0, 1.44f, 0));
        Bone(bones.Head, new(0, 1.53f, 0));
        foreach (var (arm, fore, hand, x) in new[] { (bones.ArmL, bones.ForearmL, bones.HandL, -1f), (bones.ArmR, bones.ForearmR, bones.HandR, 1f) })
        {
            // Dropping the last path part gives the upper arm's parent, placed first so that the
            // arm's offset from it comes out as 0.14 sideways.
            Bone(arm[..arm.LastIndexOf('/')], new(0.05f * x, 1.41f, 0));
            Bone(arm, new(0.19f * x, 1.41f, 0));
            Bone(fore, new(0.19f * x, 1.14f, 0));
            Bone(hand, new(0.19f * x, 0.9f, 0));
        }
        // The lying pose in PeopleAnimations repeats these measures as constants: 0.95 − 0.91 is
        // its HipDrop, 0.91 − 0.49 its ThighLength, 0.49 − 0.09 its ShinLength. Change them
        // together, or the legs miss their aims.
        foreach (var (thigh, shin, foot, x) in new[] { (bones.ThighL, bones.ShinL, bones.FootL, -1f), (bones.ThighR, bones.ShinR, bones.FootR, 1f) })
        {
            Bone(thigh, new(0.09f * x, 0.91f, 0));
            Bone(shin, new(0.09f * x, 0.49f, 0));
            Bone(foot, new(0.09f * x, 0.09f, 0));
        }
        return bones;
    }

    // a node's position in the model's unscaled space (every bone is unrotated in the rest pose)
    private static Vector3 ModelSpace(Node node, Node model)
    {
        var p = Vector3.Zero;
        // Plain addition holds only while no bone is turned or scaled. The model's own position
        // and scale are left out, and the model itself yields zero.
        for (var n = node; n != model && n != null; n = n.Parent) p += n.Transform.LocalPosition;
        return p;
    }
}
