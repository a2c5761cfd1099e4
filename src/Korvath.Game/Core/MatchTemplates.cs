using System.Numerics;
using Korvath.Engine.Animation;
using Korvath.Engine.Audio;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile;

namespace Korvath.Game.Core;

/// <summary>
/// The match's spawn templates, authored in code: one fighter per outfit model (the stick figure
/// of <see cref="FighterBody"/> wearing the outfit's head and body gear), one weapon per weapon
/// model (bow or spear with its shoot points, string and carried projectiles), one charm per
/// charm model, the projectile, the aiming guide, the health bar, the floating text and the
/// fifteen combat effects. Every instance gets fresh equipment data from the catalogue, so a
/// fighter's effect sums never touch the catalogue or another fighter. The storages may be asked
/// from two threads (the launch warm-up and the game), so lookups are locked; templates themselves
/// are immutable builders.
/// </summary>
public sealed class MatchTemplates
{
    /// <summary>Layer of living and dead body parts; parts of ragdolls do not collide with each other.</summary>
    public const int BodyLayer = 8;
    /// <summary>Layer of dropped weapons and carried projectiles.</summary>
    public const int LooseLayer = 9;
    /// <summary>
    /// Layer of a weapon and its carried projectiles while a living fighter holds them: they touch
    /// nothing, so a weapon swung by the aim never shoves ragdolls, dropped weapons or boxes. A
    /// dropped weapon goes back to <see cref="LooseLayer"/>.
    /// </summary>
    public const int HeldLayer = 11;

    /// <summary>Keeps <see cref="HeldLayer"/> apart from every layer of <paramref name="physics"/> (once per world).</summary>
    public static void KeepHeldLayerApart(PhysicsWorld physics)
    {
        if (!physics.GetLayerCollision(HeldLayer, HeldLayer)) return;
        for (int l = 0; l < 32; l++) physics.SetLayerCollision(HeldLayer, l, false);
    }

    private readonly Dictionary<int, Template> outfits = new();
    private readonly Dictionary<int, Template> weapons = new();
    private readonly Dictionary<int, Template> charms = new();
    private readonly Dictionary<int, Template> arenaWeapons = new();
    private readonly string[] projectileSkins;

    public MatchTemplates()
    {
        int maxId = 0;
        foreach (var w in EquipmentCatalogue.Weapons) maxId = Math.Max(maxId, w.Id);
        projectileSkins = new string[maxId + 1];
        for (int i = 0; i < projectileSkins.Length; i++) projectileSkins[i] = "projectile-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Every throw and every rain takes its projectiles from a pool; a removed one goes back to it.
        Projectile = new Template("Arrow", go => BuildProjectile(go, arena: false)) { Pooled = true };
        ArenaProjectile = new Template("ArrowBGAI", go => BuildProjectile(go, arena: true)) { Pooled = true };
        // A fighter and everything it is made with come from pools too: a fresh fighter costs nothing.
        LineDrawer = new Template("GuideLine", BuildLineDrawer) { Pooled = true };
        HpBar = new Template("HPBar", BuildHpBar) { Pooled = true };
        Ground = new Template("Ground", BuildGround) { Pooled = true };
        FloatingText = new Template("FloatingText", BuildFloatingText) { Pooled = true };
        HolidayBox = new Template("HolidayBox", BuildHolidayBox);
    }

    public Template Projectile { get; }

    /// <summary>The menu arena's projectile (<see cref="Modes.ArrowBGAI"/>).</summary>
    public Template ArenaProjectile { get; }
    public Template LineDrawer { get; }

    /// <summary>The ground under a fighter's feet (see <see cref="Stickman.groundUnder"/>).</summary>
    public Template Ground { get; }
    public Template HpBar { get; }
    public Template FloatingText { get; }
    public Template HolidayBox { get; }

    public Template? Outfit(int id)
    {
        if (!EquipmentCatalogue.TryGetOutfit(id, out var m)) return null;
        lock (outfits)
        {
            if (!outfits.TryGetValue(id, out var t)) outfits[id] = t = OutfitTemplate(m);
            return t;
        }
    }

    /// <summary>
    /// Builds into <paramref name="root"/> (a template's root being built) the menu arena's fighter of
    /// an outfit model: a <see cref="Modes.StickmanBGAI"/> with <see cref="Modes.StickmanPartBGAI"/>
    /// parts and a <see cref="Modes.StickBGAI"/> brain. An unknown id is logged and model 0 is used.
    /// </summary>
    public void BuildArenaFighter(GameObject root, int outfitId)
    {
        if (!EquipmentCatalogue.TryGetOutfit(outfitId, out var m))
        {
            Log.Warning($"Unknown outfit id {outfitId}; using outfit 0");
            if (!EquipmentCatalogue.TryGetOutfit(0, out m)) throw new InvalidOperationException("The catalogue has no outfit 0.");
        }
        BuildFighter(root, m, arena: true);
    }

    public Template? Weapon(int id)
    {
        if (!EquipmentCatalogue.TryGetWeapon(id, out var m)) return null;
        lock (weapons)
        {
            if (!weapons.TryGetValue(id, out var t)) weapons[id] = t = WeaponTemplate(m, arena: false);
            return t;
        }
    }

    /// <summary>The menu arena's weapon of a weapon model (<see cref="Modes.BowBGAI"/>, throwing the arena's projectile).</summary>
    public Template? ArenaWeapon(int id)
    {
        if (!EquipmentCatalogue.TryGetWeapon(id, out var m)) return null;
        lock (arenaWeapons)
        {
            if (!arenaWeapons.TryGetValue(id, out var t)) arenaWeapons[id] = t = WeaponTemplate(m, arena: true);
            return t;
        }
    }

    public Template? Charm(int id)
    {
        if (!EquipmentCatalogue.TryGetCharm(id, out var m)) return null;
        lock (charms)
        {
            if (!charms.TryGetValue(id, out var t)) charms[id] = t = CharmTemplate(m);
            return t;
        }
    }

    // Made apart from the lookups: a lambda's captured model would otherwise cost every lookup an object.
    private Template OutfitTemplate(OutfitModel m) => new("Stickman" + m.Id, go => BuildFighter(go, m, arena: false)) { Pooled = true };

    private Template WeaponTemplate(WeaponModel m, bool arena) => new((arena ? "BowBGAI" : "Weapon") + m.Id, go => BuildWeapon(go, m, arena)) { Pooled = true };

    private static Template CharmTemplate(CharmModel m) => new("Charm" + m.Id, go => BuildCharm(go, m)) { Pooled = true };

    public IReadOnlyList<Template> AllOutfits => EquipmentCatalogue.Outfits.Select(m => Outfit(m.Id)!).ToList();
    public IReadOnlyList<Template> AllWeapons => EquipmentCatalogue.Weapons.Select(m => Weapon(m.Id)!).ToList();
    public IReadOnlyList<Template> AllCharms => EquipmentCatalogue.Charms.Select(m => Charm(m.Id)!).ToList();

    public Template OutfitOrDefault(int id) => Outfit(id) ?? Fallback("outfit", id, Outfit(0));
    public Template WeaponOrDefault(int id) => Weapon(id) ?? Fallback("weapon", id, Weapon(0));
    public Template CharmOrDefault(int id) => Charm(id) ?? Fallback("charm", id, Charm(0));

    private static Template Fallback(string kind, int id, Template? zero)
    {
        Log.Warning($"Unknown {kind} id {id}; using {kind} 0");
        return zero ?? throw new InvalidOperationException($"The catalogue has no {kind} 0.");
    }

    // ------------------------------------------------------------------ fighter

    private void BuildFighter(GameObject root, OutfitModel model, bool arena)
    {
        var s = arena ? root.AddComponent(new Modes.StickmanBGAI()) : root.AddComponent<Stickman>();
        model.ApplyTo(s);
        s.healthManaCost = model.Costs.Heal;
        s.shieldManaCost = model.Costs.Shield;
        s.arrowRainManaCost = model.Costs.ArrowRain;
        s.flashManaCost = model.Costs.Flash;
        s.pullForce = 200f;
        s.streakTimeMax = 3f;

        var hip = new GameObject("Hip", root.Transform);
        hip.Transform.LocalPosition = new Vector3(0, FighterBody.HipRestY, 0);

        var table = FighterBody.Table;
        var bones = new Transform[table.Length];
        var parts = new StickmanPart[table.Length];
        var limbRenderers = new List<SpriteRenderer>();
        var limbBlue = new List<string>();
        var limbRed = new List<string>();
        for (int i = 0; i < table.Length; i++)
        {
            var d = table[i];
            var parent = d.Parent == FighterBody.HipParent ? hip.Transform : bones[d.Parent];
            var go = new GameObject(d.Bone.ToString(), parent);
            go.Layer = BodyLayer;
            go.Transform.LocalPosition = new Vector3(d.Position, 0);
            go.Transform.LocalRotation = d.Rest;
            bones[i] = go.Transform;

            var body = go.AddComponent<Rigidbody2D>();
            body.BodyType = BodyType.Kinematic;
            body.Mass = d.Mass;
            body.AngularDamping = 2f;
            body.LinearDamping = 0.1f;
            float sign = d.Up ? 1f : -1f;
            if (d.Head)
            {
                var c = go.AddComponent<CircleCollider2D>();
                c.Radius = d.Length * 0.5f;
                c.Offset = new Vector2(0, d.Length * 0.5f);
            }
            else
            {
                var c = go.AddComponent<BoxCollider2D>();
                c.Size = new Vector2(Math.Max(d.Width, 0.5f), d.Length);
                c.Offset = new Vector2(0, sign * d.Length * 0.5f);
            }
            var part = arena ? go.AddComponent(new Modes.StickmanPartBGAI()) : go.AddComponent<StickmanPart>();
            go.Transform.ReserveChildren(StuckRoom);
            part.s = s;
            part.bone = d.Bone;
            part.head = d.Head;
            part.partDamageMultiplier = d.DamageMultiplier;
            part.partForceMultiplier = d.ForceMultiplier;
            parts[i] = part;

            bool head = d.Head;
            // The head's picture sits on its own child so the idle sway turns the picture, not the body.
            var r = head ? new GameObject("Look", go.Transform).AddComponent<SpriteRenderer>() : go.AddComponent<SpriteRenderer>();
            string shape = head ? "head" : FighterBody.IsLimb(d.Bone) ? "limb" : "torso";
            r.Size = head ? new Vector2(d.Length, d.Length) : new Vector2(d.Width, d.Length);
            r.Pivot = new Vector2(0.5f, d.Up ? 0f : 1f);
            r.SortingOrder = d.Bone is Bone.UpperArmL or Bone.LowerArmL or Bone.HandL or Bone.ThighL or Bone.ShinL or Bone.FootL ? -2 : 0;
            part.sprites = new[] { r };
            limbRenderers.Add(r);
            limbBlue.Add("stick-" + shape + "-blue");
            limbRed.Add("stick-" + shape + "-red");
        }

        // Hinges: each bone to its parent bone's body; the legs hang from the hip, whose body is the spine.
        for (int i = 0; i < table.Length; i++)
        {
            var d = table[i];
            if (d.Bone == Bone.Spine) continue;
            int parentBone = d.Parent == FighterBody.HipParent ? (int)Bone.Spine : d.Parent;
            var joint = bones[i].GameObject.AddComponent<HingeJoint2D>();
            joint.ConnectedBody = bones[parentBone].GameObject.GetComponent<Rigidbody2D>();
            joint.Anchor = Vector2.Zero;
            joint.LowerAngle = d.LimitLow;
            joint.UpperAngle = d.LimitHigh;
            joint.UseLimits = true;
            // Hinges between kinematic bodies only cost the solver; they join the body when it becomes a ragdoll.
            joint.Enabled = false;
        }
        HingeJoint2D J(Bone b) => bones[(int)b].GameObject.GetComponent<HingeJoint2D>()!;
        s.RightArm = J(Bone.UpperArmR);
        s.RightHand = J(Bone.HandR);
        s.LeftArm = J(Bone.UpperArmL);
        s.LeftHand = J(Bone.HandL);
        s.RightLeg = J(Bone.ThighR);
        s.LeftLeg = J(Bone.ThighL);
        s.RightKnee = J(Bone.ShinR);
        s.LeftKnee = J(Bone.ShinL);

        var holderPoint = new GameObject("RightHolder", bones[(int)Bone.HandR]);
        holderPoint.Transform.LocalPosition = new Vector3(0, -0.25f, 0);

        var hold = new GameObject("WeaponHold", bones[(int)Bone.Chest]);
        hold.Transform.LocalPosition = new Vector3(FighterBody.WeaponHoldLocal, 0);

        // Outfit gear over the head and along the torso.
        string id = model.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var headBone = table[(int)Bone.Head];
        var headLook = bones[(int)Bone.Head].Find("Look")!;
        var headGear = new GameObject("HeadGear", headLook).AddComponent<SpriteRenderer>();
        headGear.Sprite = "outfit-" + id + "-head";
        headGear.Size = new Vector2(headBone.Length * 1.35f, headBone.Length * 1.35f);
        headGear.Pivot = new Vector2(0.5f, 0.5f);
        headGear.Transform.LocalPosition = new Vector3(0, headBone.Length * 0.5f, 0);
        headGear.SortingOrder = 5;
        var torso = new GameObject("BodyGear", bones[(int)Bone.Spine]).AddComponent<SpriteRenderer>();
        torso.Sprite = "outfit-" + id + "-body";
        torso.Size = new Vector2(1.5f, table[(int)Bone.Spine].Length + table[(int)Bone.Chest].Length);
        torso.Pivot = new Vector2(0.5f, 0f);
        torso.SortingOrder = 3;

        // Where the ground under the feet stands: the ground is an object of its own (it outlives
        // a death by 2.5 s), made when the fighter wakes and kept on this point.
        var groundAnchor = new GameObject("GroundAnchor", root.Transform);
        groundAnchor.Transform.LocalPosition = new Vector3(FighterBody.GroundLocal, 0);
        s.groundAnchor = groundAnchor.Transform;
        s.groundTemplate = Ground;

        var voice = root.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.Volume = 0.5f;
        s.aSourcePlayer = voice;

        var upper = bones[(int)Bone.Chest].GameObject.AddComponent<Animator>();
        FighterPoses.AddUpperStates(upper, bones);
        var legs = hip.AddComponent<Animator>();
        FighterPoses.AddLegStates(legs, bones);
        // The hip's moves between the stances; set up and started by the fighter's animation.
        hip.AddComponent<TweenPosition>().Enabled = false;

        var sway = headLook.GameObject.AddComponent<TweenRotation>();
        sway.From = -3f;
        sway.To = 3f;
        sway.Duration = 1.7f;
        sway.Style = TweenStyle.PingPong;
        sway.Ease = Ease.EaseInOut;

        var anim = root.AddComponent<StickmanAnim>();
        anim.ArcherAnim = upper;
        anim.LegAnim = legs;
        anim.Spine = bones[(int)Bone.Spine];
        anim.Chest = bones[(int)Bone.Chest];
        anim.rotAnims = new[] { sway };

        var look = root.AddComponent<StickmanSprite>();
        look.parts = limbRenderers.ToArray();
        look.spriteBlue = limbBlue.ToArray();
        look.spriteRed = limbRed.ToArray();

        var ai = arena ? root.AddComponent(new Modes.StickBGAI()) : root.AddComponent<StickmanAI>();
        ai.archer = s;
        ai.Enabled = false;

        s.bones = bones;
        s.parts = parts;
        s.anima = anim;
        s.weaponHold = hold.Transform;
        s.chest = bones[(int)Bone.Chest];
        s.spine = bones[(int)Bone.Spine];
        s.sprite = look;
        s.brain = ai;
    }

    // ------------------------------------------------------------------ weapon

    private void BuildWeapon(GameObject root, WeaponModel model, bool arena)
    {
        var b = arena ? root.AddComponent(new Modes.BowBGAI()) : root.AddComponent<Bow>();
        model.ApplyTo(b);
        b.numArrow = model.NumArrow;
        // The hand it is held in and the arc previews the match gives it (one per projectile).
        root.AddComponent<FollowTransform>();
        b.drawer = new GuideLineDrawer[Math.Max(1, model.NumArrow)];
        b.repeatArrow = Math.Max(1, model.RepeatArrow);
        b.aimRange = Math.Clamp(model.AimRange, 0, 18);
        b.bowMaxVelocity = WeaponModel.MaxVelocity;
        b.arrowPrefab = arena ? ArenaProjectile : Projectile;
        root.Layer = LooseLayer;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Kinematic;
        body.Mass = 1f;
        var col = root.AddComponent<BoxCollider2D>();
        bool spear = model.Type == WeaponType.Spear;
        col.Size = spear ? new Vector2(4.6f, 0.35f) : new Vector2(0.6f, 3.6f);
        string id = model.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (!spear)
        {
            var pic = new GameObject("Sprite", root.Transform).AddComponent<SpriteRenderer>();
            pic.Sprite = model.Id == 0 ? "weapon-0-blue" : "weapon-" + id;
            pic.Size = new Vector2(1.3f, 3.9f * Math.Max(0.6f, model.Look.Length));
            pic.Transform.LocalPosition = new Vector3(0.15f, 0, 0);
            pic.SortingOrder = 6;
            b.bowSprite = pic;
            b.bowBlue = "weapon-0-blue";
            b.bowRed = "weapon-0-red";
        }

        int n = Math.Max(1, model.NumArrow);
        b.shootPositions = new Transform[n];
        b.fakeArrow = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            var sp = new GameObject("ShootPoint" + i, root.Transform);
            var local = model.ShootPoint(i);
            sp.Transform.LocalPosition = new Vector3(local, 0);
            b.shootPositions[i] = sp.Transform;

            var fake = new GameObject("Carried" + i, root.Transform);
            fake.Layer = LooseLayer;
            float len = spear ? 5.2f : 3.4f;
            // A carried projectile sits where its flying twin will start, nose along its throw line.
            fake.Transform.LocalPosition = new Vector3(local, 0);
            fake.Transform.LocalRotation = model.ShootAngles[i];
            var fb = fake.AddComponent<Rigidbody2D>();
            fb.BodyType = BodyType.Kinematic;
            fb.Mass = 0.3f;
            var fc = fake.AddComponent<BoxCollider2D>();
            fc.Size = new Vector2(len, 0.25f);
            fc.Enabled = false;
            var fr = new GameObject("Sprite", fake.Transform).AddComponent<SpriteRenderer>();
            fr.Transform.LocalPosition = new Vector3(-len * 0.5f + 0.15f, 0, 0);
            fr.Sprite = projectileSkins[Math.Clamp(model.Id, 0, projectileSkins.Length - 1)];
            fr.Size = new Vector2(len, spear ? 0.75f : 0.55f);
            fr.SortingOrder = 7;
            b.fakeArrow[i] = fake.Transform;
        }

        var sStart = new GameObject("StringStart", root.Transform);
        var sMid = new GameObject("StringMid", root.Transform);
        var sEnd = new GameObject("StringEnd", root.Transform);
        float half = spear ? 0f : 1.8f * Math.Max(0.6f, model.Look.Length);
        float back = spear ? 0f : -0.4f;
        sStart.Transform.LocalPosition = new Vector3(back, half, 0);
        sEnd.Transform.LocalPosition = new Vector3(back, -half, 0);
        sMid.Transform.LocalPosition = new Vector3(back, 0, 0);
        b.stringStartPos = sStart.Transform;
        b.stringMidPos = sMid.Transform;
        b.stringEndPos = sEnd.Transform;
        if (!spear)
        {
            var line = root.AddComponent<LineRenderer>();
            line.StartWidth = line.EndWidth = 0.08f;
            line.StartColor = line.EndColor = model.Look.String;
            line.PositionCount = 3;
            line.SortingOrder = 8;
            b.bowString = line;
        }
        b.projectileSprite = projectileSkins[Math.Clamp(model.Id, 0, projectileSkins.Length - 1)];
    }

    private static void BuildCharm(GameObject root, CharmModel model)
    {
        var j = root.AddComponent<Jewel>();
        model.ApplyTo(j);
        // Worn on the chest, small, as a glint of the charm's colours.
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = "charm-" + model.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        r.Size = new Vector2(0.9f, 0.9f);
        r.SortingOrder = 9;
        root.Transform.LocalPosition = new Vector3(0.25f, FighterBody.HipRestY + 2.9f, 0);
    }

    // ------------------------------------------------------------------ projectile, guides, feedback

    private void BuildProjectile(GameObject root, bool arena)
    {
        var body = root.AddComponent<Rigidbody2D>();
        body.GravityScale = TrajectoryPredictor.GravityScale;
        body.Mass = 0.2f;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        var col = root.AddComponent<BoxCollider2D>();
        col.IsTrigger = true;
        // The body's origin is the projectile's nose: turning it along the flight then never shifts
        // its centre of mass, and the picture trails behind the origin.
        col.Size = new Vector2(0.7f, 0.3f);
        col.Offset = Vector2.Zero;
        var a = arena ? root.AddComponent(new Modes.ArrowBGAI()) : root.AddComponent<Arrow>();
        a.tipLength = 0.15f;
        a.skinsWeapon = projectileSkins;
        a.particles = Array.Empty<GameObject?>();
        var pic = new GameObject("Sprite", root.Transform);
        pic.Transform.LocalPosition = new Vector3(-1.55f, 0, 0);
        var r = pic.AddComponent<SpriteRenderer>();
        r.Size = new Vector2(3.4f, 0.55f);
        r.Sprite = "projectile-0";
        a.spriteWeapon = pic.Transform;
        var trail = new GameObject("Trail", root.Transform).AddComponent<TrailRenderer>();
        trail.Time = 0.18f;
        trail.StartWidth = 0.32f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.4f;
        trail.SortingOrder = -101;
        a.source = root.AddComponent<AudioSource>();
    }

    /// <summary>Room for the projectiles stuck in one body part or ledge at once (two rains' worth lands on a ledge).</summary>
    internal const int StuckRoom = 32;

    private static void BuildGround(GameObject root)
    {
        root.Tag = "Ground";
        // The ground under a fighter meets rains that land every few seconds and stay stuck for
        // five, beside the misses of ordinary throws: more than two rains' worth at once.
        root.Transform.ReserveChildren(4 * StuckRoom);
        root.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(6.15f, 2.140777f);
        box.Offset = new Vector2(0, 0.3296118f);
        root.AddComponent<FollowTransform>();
        // The ledge is drawn where the ground's solid box is (its top just under the feet), so a
        // falling ragdoll lands on what the player sees.
        var plate = new GameObject("Plate", root.Transform).AddComponent<SpriteRenderer>();
        plate.Transform.LocalPosition = new Vector3(0, 0.3296118f, 0);
        plate.Sprite = "fx-ground-plate";
        plate.Size = new Vector2(6.15f, 2.140777f);
        plate.Pivot = new Vector2(0.5f, 0.5f);
        plate.SortingOrder = -5;
    }

    private static void BuildLineDrawer(GameObject root)
    {
        var g = root.AddComponent<GuideLineDrawer>();
        g.dots = new Transform[20];
        for (int i = 0; i < 20; i++)
        {
            var dot = new GameObject("Dot" + i, root.Transform);
            var r = dot.AddComponent<SpriteRenderer>();
            r.Sprite = "fx-aim-dot";
            float size = Math.Max(0.25f, 0.75f - i * 0.035f);
            r.Size = new Vector2(size, size);
            r.SortingLayer = "Effects";
            g.dots[i] = dot.Transform;
        }
    }

    /// <summary>
    /// Where the health bar's picture hangs inside the bar object (whose scale of 3.5 and place on
    /// the ground object the match sets): over the head, centred on the fighter, and how much larger
    /// than the bar's own units it is drawn, so it reads at a glance in a 1280x720 window.
    /// </summary>
    public static readonly Vector2 HpBarLookAt = new(0.25f / 3.5f, 4.1f);
    public static readonly Vector2 HpBarLookScale = new(2f, 3.2f);

    private static void BuildHpBar(GameObject root)
    {
        var look = new GameObject("Look", root.Transform);
        look.Transform.LocalPosition = new Vector3(HpBarLookAt, 0);
        look.Transform.LocalScale = new Vector3(HpBarLookScale, 1f);
        // Every piece starts at the bar's left end so the fill shrinks towards the left.
        float left = -FloatingHPBar.FullWidth * 0.5f;
        var backGo = new GameObject("Back", look.Transform);
        backGo.Transform.LocalPosition = new Vector3(left - 0.04f, 0, 0);
        var back = backGo.AddComponent<SpriteRenderer>();
        back.Sprite = "hpbar-back";
        back.Size = new Vector2(FloatingHPBar.FullWidth + 0.08f, FloatingHPBar.Height + 0.08f);
        back.Pivot = new Vector2(0f, 0.5f);
        back.SortingLayer = "Foreground";
        var fillGo = new GameObject("Fill", look.Transform);
        fillGo.Transform.LocalPosition = new Vector3(left, 0, 0);
        var fill = fillGo.AddComponent<SpriteRenderer>();
        fill.Sprite = "hpbar-fill";
        fill.Size = new Vector2(FloatingHPBar.FullWidth, FloatingHPBar.Height);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SortingLayer = "Foreground";
        fill.SortingOrder = 1;
        var dropGo = new GameObject("Drop", look.Transform);
        dropGo.Transform.LocalPosition = new Vector3(left, 0, 0);
        var ghost = dropGo.AddComponent<HealthBarGhost>();
        ghost.SortingLayer = "Foreground";
        ghost.SortingOrder = 2;
        ghost.bar = new Engine.Rendering.Renderer[] { back, fill };
        var bar = root.AddComponent<FloatingHPBar>();
        bar.sprRend = fill;
        bar.ghost = ghost;
    }

    private static void BuildFloatingText(GameObject root)
    {
        var body = root.AddComponent<Rigidbody2D>();
        body.GravityScale = 2.5f;
        body.Mass = 1f;
        // The words ride on a child so the layout can lift them off the body's flight. A heavy
        // black outline keeps white and coloured numbers readable on the sky and on the hills;
        // they stay fully opaque for most of their life and fade only at the end.
        var label = new GameObject("Label", root.Transform);
        var text = label.AddComponent<TextMesh>();
        text.CharacterSize = 3.4f;
        text.Bold = true;
        text.OutlineColor = Color.Black.WithAlpha(0.95f);
        text.OutlineWidth = 0.1f;
        var fade = label.AddComponent<TweenAlpha>();
        fade.From = 1f;
        fade.To = 0f;
        fade.Delay = 0.6f;
        fade.Duration = 0.4f;
        fade.Ease = Ease.EaseIn;
        var pop = label.AddComponent<TweenScale>();
        pop.From = new Vector3(1.35f, 1.35f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.14f;
        pop.Ease = Ease.EaseOut;
        var t = root.AddComponent<FloatingText>();
        t.rb2d = body;
        t.text = text;
        t.tAlpha = fade;
        t.tScale = pop;
    }

    private static void BuildHolidayBox(GameObject root)
    {
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = "fx-giftbox";
        r.Size = new Vector2(2.2f, 2.2f);
        root.Layer = LooseLayer;
        root.AddComponent<Rigidbody2D>().Mass = 1f;
        root.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
    }
}
