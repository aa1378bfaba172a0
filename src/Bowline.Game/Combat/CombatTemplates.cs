/*
 * Assembles combat objects from primitives and wires their components together, so that the
 * gameplay code finds its colliders, renderers and effects already assigned. Arrows and the two
 * bursts are offered as templates whose factories run per world; the other builders are called
 * directly with their sizes and speeds, as CombatLevelObjects does. A builder makes the root, adds
 * trigger and model parts, then fills the fields of the behaviour. The solid obstacles finish with
 * AddHitFeedback, which needs their HealthSystem and renderers to exist. Parts that move hang on
 * pivots below the root, and a moving obstacle's trigger sits on its pivot.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Game.Ending;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;
using Bowline.Game.Utilities;

namespace Bowline.Game.Combat;

/// <summary>
/// The code-built models of the combat objects: arrows and their blast, enemies, the three kinds
/// of solid obstacles, speed bands and bullet blockers. Each is a handful of primitives coloured
/// from the palette.
/// </summary>
public static class CombatTemplates
{
    /// <summary>
    /// One template object serves every world: the factory receives the world as an argument, so
    /// nothing of a particular world is held in this static property.
    /// </summary>
    public static ObjectTemplate Arrow { get; } = ObjectTemplate.FromFactory("Arrow", BuildArrow);

    /// <summary>
    /// BuildArrow hands this template to each arrow, so an arrow carries a reference to its blast
    /// and not a built copy.
    /// </summary>
    public static ObjectTemplate Explosion { get; } = ObjectTemplate.FromFactory("ArrowExplosion", BuildExplosion);

    /// <summary>
    /// The arrow points along +Z: the head is at 0.42 and the fletching at -0.3. Shaft and head are
    /// modelled along Y, so the 90 degree tilt lays them down and their Y scale becomes length
    /// along Z.
    /// </summary>
    public static GameObject BuildArrow(World world)
    {
        var root = new GameObject("Arrow", world);
        Transform t = root.Transform;
        ModelParts.Part(t, "Shaft", PrimitiveType.Cylinder, GameColors.ArrowShaft, Vector3.Zero, new Vector3(0.05f, 0.7f, 0.05f), ModelParts.TiltX(90f));
        ModelParts.Part(t, "Head", PrimitiveType.Cone, GameColors.ArrowHead, new Vector3(0f, 0f, 0.42f), new Vector3(0.12f, 0.16f, 0.12f), ModelParts.TiltX(90f));
        // Two thin plates share one position with X and Y swapped, which makes a cross when seen
        // from behind.
        ModelParts.Part(t, "FletchingA", PrimitiveType.Cube, GameColors.ArrowFletching, new Vector3(0f, 0f, -0.3f), new Vector3(0.16f, 0.02f, 0.14f));
        ModelParts.Part(t, "FletchingB", PrimitiveType.Cube, GameColors.ArrowFletching, new Vector3(0f, 0f, -0.3f), new Vector3(0.02f, 0.16f, 0.14f));

        TrailRenderer trail = root.AddComponent<TrailRenderer>();
        trail.Color = GameColors.SpeedUp;
        trail.Width = 0.12f;
        trail.Time = 0.25f;

        // Fire and pierce effects are children, so they travel with the arrow. Both are made
        // switched off.
        ParticleSystem fire = Effect(t, "Fire", GameColors.Obstacle, GameColors.Money);
        ParticleSystem pierce = Effect(t, "Pierce", GameColors.GatePositive, GameColors.UiText);

        Projectile arrow = root.AddComponent<Projectile>();
        arrow.trailRenderer = trail;
        arrow.fireParticle = fire;
        arrow.pierceParticle = pierce;
        // This takes a template where the other two effects are live children, so the blast is an
        // object of its own and not part of the arrow.
        arrow.explosionParticle = Explosion;
        return root;
    }

    /// <summary>
    /// Makes a small continuous effect that fades out, since the end colour is a copy with alpha 0.
    /// At 40 particles a second living at most 0.3 s, about 12 exist at once, well below the cap of
    /// 24.
    /// </summary>
    private static ParticleSystem Effect(Transform parent, string name, Color start, Color end)
    {
        GameObject go = parent.GameObject.World.CreateGameObject(name, parent);
        ParticleSystem p = go.AddComponent<ParticleSystem>()
            .SetEmission(rate: 40f, maxParticles: 24, lifetime: (0.15f, 0.3f), speed: (0.2f, 0.8f), size: (0.08f, 0.16f), start, end with { A = 0f });
        // Left off so that a plain arrow shows no effect; whoever needs it must enable it.
        p.Enabled = false;
        return p;
    }

    /// <summary>
    /// The burst emits 400 a second for 0.1 s, which is 40 particles and exactly the cap. The
    /// shortest life is 0.3 s, so none has gone before the last appears.
    /// </summary>
    private static GameObject BuildExplosion(World world)
    {
        var root = new GameObject("ArrowExplosion", world);
        ParticleSystem p = root.AddComponent<ParticleSystem>()
            .SetBurst(duration: 0.1f, rate: 400f, maxParticles: 40, lifetime: (0.3f, 0.5f), speed: (3f, 6f), size: (0.2f, 0.4f), GameColors.Money, GameColors.Obstacle with { A = 0f });
        // The blast is a separate object with no other component to remove it, so it has to clean
        // itself up.
        p.DestroyWhenFinished = true;
        return root;
    }

    /// <summary>A chunky humanoid on the enemy layer with its health number above its head.</summary>
    public static GameObject BuildEnemy(World world, bool isPatrolling)
    {
        // ArrowExplosions compares the layer of the object that holds the collider, so the enemy
        // layer and the BoxCollider below must stay on the same object for blasts to hurt the
        // enemy.
        var root = new GameObject("Enemy", world) { Layer = TagsAndLayers.EnemyLayerIndex };
        Transform t = root.Transform;
        RunnerLevelObjectTransform placement = root.AddComponent<RunnerLevelObjectTransform>();
        placement.objectWidth = 1f;
        placement.objectLength = 1f;

        BoxCollider hit = root.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        hit.Size = new Vector3(1f, 1.9f, 0.8f);
        // Half the height of 1.9, so the box stands on the ground and reaches from 0 to 1.9.
        hit.Center = new Vector3(0f, 0.95f, 0f);

        Color body = GameColors.EnemyBody;
        Color dark = ColorShade(body, LegShade);
        // The body stands on its own pivot at the feet, limbs on hip and shoulder pivots, so the
        // clips can lean, fell and swing it while the root keeps the collider, text and patrol.
        Transform model = ModelParts.Pivot(t, "Model", Vector3.Zero);
        // A hip lies at 0.7 and its leg is 0.7 long, centred 0.35 below it, so the foot just meets
        // the ground and the leg swings from its top end. The arms hang from the shoulders in the
        // same way.
        Transform hipL = ModelParts.Pivot(model, "HipL", new Vector3(-0.2f, 0.7f, 0f));
        Transform hipR = ModelParts.Pivot(model, "HipR", new Vector3(0.2f, 0.7f, 0f));
        Transform shoulderL = ModelParts.Pivot(model, "ShoulderL", new Vector3(-0.52f, 1.38f, 0f));
        Transform shoulderR = ModelParts.Pivot(model, "ShoulderR", new Vector3(0.52f, 1.38f, 0f));
        // The order matters: bodyShades below is matched to this array by index, with the legs at
        // 2 and 3. Add or move a part in both.
        MeshRenderer[] parts =
        {
            ModelParts.Part(model, "Torso", PrimitiveType.Cube, body, new Vector3(0f, 1.05f, 0f), new Vector3(0.8f, 0.75f, 0.5f)),
            ModelParts.Part(model, "Head", PrimitiveType.Sphere, body, new Vector3(0f, 1.68f, 0f), new Vector3(0.5f)),
            ModelParts.Part(hipL, "LegL", PrimitiveType.Cube, dark, new Vector3(0f, -0.35f, 0f), new Vector3(0.28f, 0.7f, 0.32f)),
            ModelParts.Part(hipR, "LegR", PrimitiveType.Cube, dark, new Vector3(0f, -0.35f, 0f), new Vector3(0.28f, 0.7f, 0.32f)),
            ModelParts.Part(shoulderL, "ArmL", PrimitiveType.Cube, body, new Vector3(0f, -0.33f, 0f), new Vector3(0.22f, 0.7f, 0.26f)),
            ModelParts.Part(shoulderR, "ArmR", PrimitiveType.Cube, body, new Vector3(0f, -0.33f, 0f), new Vector3(0.22f, 0.7f, 0.26f)),
        };
        // The eyes are kept out of the array, so recolouring and flashing of the body parts leave
        // them alone. They sit at negative Z, which makes that the side the enemy faces.
        ModelParts.Part(model, "EyeL", PrimitiveType.Sphere, GameColors.UiText, new Vector3(-0.11f, 1.72f, -0.22f), new Vector3(0.1f));
        ModelParts.Part(model, "EyeR", PrimitiveType.Sphere, GameColors.UiText, new Vector3(0.11f, 1.72f, -0.22f), new Vector3(0.1f));

        GameObject textObject = world.CreateGameObject("HealthText", t);
        textObject.Transform.LocalPosition = new Vector3(0f, 2.35f, 0f);
        TextMesh3D text = textObject.AddComponent<TextMesh3D>();
        text.FontSize = 0.8f;
        text.Color = GameColors.UiText;
        text.OutlineColor = GameColors.UiTextDark;
        text.OutlineWidth = 0.08f;

        Enemy enemy = root.AddComponent<Enemy>();
        enemy.hitCollider = hit;
        enemy.bodyRenderers = parts;
        // One factor per entry of parts. Using LegShade for the legs keeps them as dark, relative
        // to the body, as the colour they were built with.
        enemy.bodyShades = new[] { 1f, 1f, LegShade, LegShade, 1f, 1f };
        enemy.deathColor = GameColors.EnemyDead;
        enemy.healthText = text;
        // Enemy and EnemyAnimatorPose get this same Animator, so a state set through one is the
        // state the other reads. Its states are added before either receives it.
        Animator animator = root.AddComponent<Animator>();
        EnemyAnimatorPose.AddStates(animator);
        enemy.animator = animator;
        enemy.isPatrolling = isPatrolling;
        EnemyAnimatorPose pose = root.AddComponent<EnemyAnimatorPose>();
        pose.animator = animator;
        pose.bodyPivot = model;
        pose.leftHip = hipL;
        pose.rightHip = hipR;
        pose.leftShoulder = shoulderL;
        pose.rightShoulder = shoulderR;
        // The same array object as enemy.bodyRenderers, so both components act on the same six
        // renderers.
        pose.flashRenderers = parts;

        // The reward pile is built along with the enemy and parented to its root, not to the
        // model, so leaning or felling the body does not carry it along. It lies at the enemy's
        // feet.
        GameObject pile = MoneyPileTemplates.Build(world, 0f, Enemy.RewardSourceId);
        pile.Transform.SetParent(t, false);
        pile.Transform.LocalPosition = Vector3.Zero;
        enemy.collectableReward = pile.GetComponent<PreEndingRoadCollectable>();

        return root;
    }

    /// <summary>A spiky block that stands still.</summary>
    public static GameObject BuildStaticObstacle(World world)
    {
        GameObject root = ObstacleRoot(world, "Obstacle");
        Transform t = root.Transform;
        // Slightly wider than the 1.2 block, so contact comes at 0.65 from the centre. The side
        // spikes are centred at 0.75 and reach past the trigger; they are only for show.
        Trigger(root, new Vector3(1.3f, 1.2f, 1.3f), new Vector3(0f, 0.6f, 0f));
        Transform model = ModelParts.Pivot(t, "Model", Vector3.Zero);
        var parts = new List<MeshRenderer> { ModelParts.Part(model, "Block", PrimitiveType.Cube, GameColors.Obstacle, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f)) };
        // One spike per side: the offset towards -Z is turned by 0, 90, 180 and 270 degrees. For i
        // = 2 the offset (0, 0.6, -0.75) becomes (0, 0.6, 0.75).
        for (int i = 0; i < 4; i++)
        {
            float angle = i * 90f;
            Quaternion turn = Quat.AngleAxis(angle, Vec.Up);
            Vector3 side = Vector3.Transform(new Vector3(0f, 0.6f, -0.75f), turn);
            // The product applies the tilt first, laying the cone towards -Z, and then the turn,
            // which points it out of its own side. Swapping the factors would misdirect the
            // spikes.
            parts.Add(ModelParts.Part(model, "Spike", PrimitiveType.Cone, GameColors.ObstacleDark, side, new Vector3(0.35f, 0.45f, 0.35f), turn * ModelParts.TiltX(-90f)));
        }

        parts.Add(ModelParts.Part(model, "TopSpike", PrimitiveType.Cone, GameColors.ObstacleDark, new Vector3(0f, 1.4f, 0f), new Vector3(0.4f, 0.5f, 0.4f)));
        ObstacleStatic obstacle = root.AddComponent<ObstacleStatic>();
        obstacle.healthSystem = root.AddComponent<HealthSystem>();
        // No rotating object, axis or speed is set here, unlike in BuildRotatingObstacle, which
        // uses the same ObstacleStatic component.
        obstacle.rotator = root.AddComponent<ObstacleRotator>();
        // The punch target is the model pivot and not the root, so squashing the block leaves the
        // trigger and the text at their size.
        AddHitFeedback(root, obstacle.healthSystem, parts.ToArray(), model, t, 2.15f, new Vector3(0f, 0.6f, 0f));
        return root;
    }

    /// <summary>The burst of pieces a worn-out obstacle leaves.</summary>
    public static ObjectTemplate ObstacleBreak { get; } = ObjectTemplate.FromFactory("ObstacleBreak", BuildObstacleBreak);

    /// <summary>
    /// Here 500 a second for 0.08 s would give 40 particles, but the cap holds it to 36, as none
    /// dies within the burst. Raise the cap as well when raising the rate.
    /// </summary>
    private static GameObject BuildObstacleBreak(World world)
    {
        var root = new GameObject("ObstacleBreak", world);
        ParticleSystem p = root.AddComponent<ParticleSystem>()
            .SetBurst(duration: 0.08f, rate: 500f, maxParticles: 36, lifetime: (0.35f, 0.6f), speed: (3f, 7f), size: (0.18f, 0.35f), GameColors.Obstacle, GameColors.ObstacleDark with { A = 0f });
        p.DestroyWhenFinished = true;
        return root;
    }

    /// <summary>Pips over an obstacle; a box taking more contacts spells the count out ("×7").</summary>
    public const int MaxHitPips = 5;

    /// <summary>The contacts left above the obstacle, a flash and squash per contact, a burst when it breaks.</summary>
    private static void AddHitFeedback(GameObject root, HealthSystem health, MeshRenderer[] parts, Transform? punchTarget, Transform anchor, float textHeight, Vector3 breakAt)
    {
        // The text and the burst follow the part that moves (a sliding wall), not the root.
        GameObject textObject = root.World.CreateGameObject("HitsLeftText", anchor);
        // The height is measured from the anchor, so for the sliding wall it counts from the
        // wall's pivot.
        textObject.Transform.LocalPosition = new Vector3(0f, textHeight, 0f);
        TextMesh3D text = textObject.AddComponent<TextMesh3D>();
        text.FontSize = 0.6f;
        text.Color = GameColors.Obstacle;
        text.OutlineColor = GameColors.ObstacleDark;
        text.OutlineWidth = 0.08f;

        // Spiked diamonds in the box's orange, not a white number: an enemy's health reads as a number.
        Transform row = ModelParts.Pivot(anchor, "HitPips", new Vector3(0f, textHeight - 0.1f, 0f));
        var pips = new Transform[MaxHitPips];
        // The full set of pips is made once and hidden, so showing a count later needs no new
        // objects. They all start at the row's origin, on top of each other, and have to be spaced
        // out before several are shown.
        for (int i = 0; i < pips.Length; i++)
        {
            Transform pip = ModelParts.Pivot(row, "HitPip", Vector3.Zero);
            // A cube turned 45 degrees about the forward axis looks like a diamond from the front.
            // The rim lies 0.02 further back and is thinner, so the smaller face stands out 0.03
            // in front of it.
            ModelParts.Part(pip, "Rim", PrimitiveType.Cube, GameColors.ObstacleDark, new Vector3(0f, 0f, 0.02f), new Vector3(0.3f, 0.3f, 0.06f), Quat.AngleAxis(45f, Vec.Forward));
            ModelParts.Part(pip, "Face", PrimitiveType.Cube, GameColors.Obstacle, Vector3.Zero, new Vector3(0.21f, 0.21f, 0.08f), Quat.AngleAxis(45f, Vec.Forward));
            // The turned rim's top corner is at 0.3 × 0.707, about 0.21, so the spike at 0.27 sits
            // on that tip.
            ModelParts.Part(pip, "Spike", PrimitiveType.Cone, GameColors.ObstacleDark, new Vector3(0f, 0.27f, 0f), new Vector3(0.1f, 0.14f, 0.1f));
            pip.GameObject.SetActive(false);
            pips[i] = pip;
        }

        // Added last because it needs the text, the pips and the caller's HealthSystem. The break
        // effect is passed as the shared template together with the anchor and offset that place
        // it.
        ObstacleHitFeedback feedback = root.AddComponent<ObstacleHitFeedback>();
        feedback.healthSystem = health;
        feedback.flashRenderers = parts;
        feedback.hitsLeftText = text;
        feedback.hitPips = pips;
        feedback.hitPipRow = row;
        feedback.punchTarget = punchTarget;
        feedback.breakEffect = ObstacleBreak;
        feedback.breakEffectAnchor = anchor;
        feedback.breakEffectOffset = breakAt;
    }

    /// <summary>A post with a bar spinning about it; the bar is what the player runs into.</summary>
    public static GameObject BuildRotatingObstacle(World world, float barLength, float rotationSpeed, RotationAxis axis)
    {
        GameObject root = ObstacleRoot(world, "ObstacleRotating");
        Transform t = root.Transform;
        ModelParts.Part(t, "Post", PrimitiveType.Cylinder, GameColors.ObstacleDark, new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 1f, 0.3f));
        Transform spinner = ModelParts.Pivot(t, "Spinner", new Vector3(0f, 0.8f, 0f));
        // The end balls are centred on the bar's tips: a barLength of 3 puts them at -1.5 and 1.5.
        // The post is left out of the array, so it does not flash.
        MeshRenderer[] parts =
        {
            ModelParts.Part(spinner, "Bar", PrimitiveType.Cube, GameColors.Obstacle, Vector3.Zero, new Vector3(barLength, 0.3f, 0.3f)),
            ModelParts.Part(spinner, "BarEndL", PrimitiveType.Sphere, GameColors.ObstacleDark, new Vector3(-barLength * 0.5f, 0f, 0f), new Vector3(0.4f)),
            ModelParts.Part(spinner, "BarEndR", PrimitiveType.Sphere, GameColors.ObstacleDark, new Vector3(barLength * 0.5f, 0f, 0f), new Vector3(0.4f)),
        };
        // The trigger is on the spinner, so it turns with the bar. It is thicker than the bar, 0.5
        // against 0.3, but ends at the tips and leaves out the outer half of each ball.
        Trigger(spinner.GameObject, new Vector3(barLength, 0.5f, 0.5f), Vector3.Zero);
        // The collider is on a child while ObstacleStatic is on the root, so the child gets a
        // listener of its own. The sliding wall needs the same.
        spinner.GameObject.AddComponent<PhysicEventsListener>();

        ObstacleStatic obstacle = root.AddComponent<ObstacleStatic>();
        obstacle.healthSystem = root.AddComponent<HealthSystem>();
        ObstacleRotator rotator = root.AddComponent<ObstacleRotator>();
        rotator.rotatingObject = spinner;
        rotator.rotationAxis = axis;
        rotator.rotationSpeed = rotationSpeed;
        obstacle.rotator = rotator;
        // Anchored to the root and not the spinner, so the count stays upright while the bar
        // turns.
        AddHitFeedback(root, obstacle.healthSystem, parts, null, t, 1.6f, new Vector3(0f, 0.8f, 0f));
        return root;
    }

    /// <summary>A spiked wall sliding between two local points across the road.</summary>
    public static GameObject BuildDynamicObstacle(World world, Vector3 start, Vector3 end, float moveSpeed)
    {
        GameObject root = ObstacleRoot(world, "ObstacleDynamic");
        Transform t = root.Transform;
        // The rail is centred between the ends and 1.6, one slab width, longer than the slide, so
        // the wall never overhangs it sideways. From -2 to 2 that is centre 0 and length 5.6. Abs
        // allows the end to lie left of the start.
        ModelParts.Part(t, "Rail", PrimitiveType.Cube, GameColors.ObstacleDark, new Vector3((start.X + end.X) * 0.5f, 0.05f, 0f), new Vector3(MathF.Abs(end.X - start.X) + 1.6f, 0.1f, 0.2f));
        Transform wall = ModelParts.Pivot(t, "Wall", start);
        var parts = new List<MeshRenderer> { ModelParts.Part(wall, "Slab", PrimitiveType.Cube, GameColors.Obstacle, new Vector3(0f, 0.7f, 0f), new Vector3(1.6f, 1.4f, 0.4f)) };
        // Three spikes at X -0.5, 0 and 0.5, all on the -Z face of the slab.
        for (int i = -1; i <= 1; i++)
            parts.Add(ModelParts.Part(wall, "Spike", PrimitiveType.Cone, GameColors.ObstacleDark, new Vector3(i * 0.5f, 0.7f, -0.35f), new Vector3(0.3f, 0.35f, 0.3f), ModelParts.TiltX(-90f)));
        Trigger(wall.GameObject, new Vector3(1.6f, 1.4f, 0.5f), new Vector3(0f, 0.7f, 0f));
        wall.GameObject.AddComponent<PhysicEventsListener>();

        ObstacleDynamic obstacle = root.AddComponent<ObstacleDynamic>();
        obstacle.healthSystem = root.AddComponent<HealthSystem>();
        obstacle.rotator = root.AddComponent<ObstacleRotator>();
        obstacle.movingObject = wall;
        // These are the points the wall pivot was placed by, in the root's space, so the wall
        // begins its slide where it was built.
        obstacle.start = start;
        obstacle.end = end;
        obstacle.moveSpeed = moveSpeed;
        // The wall is the anchor, so count, pips and burst move along with it.
        AddHitFeedback(root, obstacle.healthSystem, parts.ToArray(), null, wall, 2.1f, new Vector3(0f, 0.7f, 0f));
        return root;
    }

    /// <summary>A flat strip with a scrolling chevron surface: green speeds up, orange slows down.</summary>
    public static GameObject BuildSpeedBand(World world, ObstacleSpeedBand.Direction direction, float length, float width)
    {
        GameObject root = ObstacleRoot(world, "SpeedBand");
        // The box is 0.6 high and rests on the road, so something running over the strip enters it
        // although the visible band is flat.
        BoxCollider trigger = Trigger(root, new Vector3(width, 0.6f, length), new Vector3(0f, 0.3f, 0f));

        GameObject visual = world.CreateGameObject("Visual", root.Transform);
        // Lifted a little above the road, since two surfaces at the same height would flicker.
        visual.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        MeshRenderer renderer = visual.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveType.Plane;
        renderer.CastShadows = false;
        Color tint = direction == ObstacleSpeedBand.Direction.Forward ? GameColors.SpeedUp : GameColors.SlowDown;
        // White leaves the texture's own colours unchanged. Each band makes its own material and
        // texture, so altering one does not affect another.
        renderer.Material = new Material("SpeedBand", Color.White) { Texture = ChevronTexture(tint) };

        ObstacleSpeedBand band = root.AddComponent<ObstacleSpeedBand>();
        band.triggerArea = trigger;
        band.visualRenderer = renderer;
        band.slideDirection = direction;
        band.length = length;
        band.width = width;
        // Takes no arguments and so works from the fields set above; it has to come after them.
        band.ApplyLayout();
        return root;
    }

    /// <summary>A see-through wall on the bullet-blocker layer.</summary>
    public static GameObject BuildBulletBlocker(World world, float width, float height)
    {
        // Layer and trigger share the root here. There is no HealthSystem, so the wall cannot be
        // worn down.
        var root = new GameObject("BulletBlocker", world) { Layer = TagsAndLayers.BulletBlockerLayerIndex };
        RunnerLevelObjectTransform placement = root.AddComponent<RunnerLevelObjectTransform>();
        placement.objectWidth = width;
        placement.objectLength = 0.3f;
        Trigger(root, new Vector3(width, height, 0.3f), new Vector3(0f, height * 0.5f, 0f));
        Transform t = root.Transform;
        ModelParts.Part(t, "Pane", PrimitiveType.Cube, GameColors.GateHidden, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, 0.15f));
        // The top bar is 0.2 wider than the pane to cover the posts, which stand centred on its
        // edges. At width 3 it reaches 1.6 to each side and the posts 1.575.
        ModelParts.Part(t, "FrameTop", PrimitiveType.Cube, GameColors.GateFrame, new Vector3(0f, height, 0f), new Vector3(width + 0.2f, 0.15f, 0.25f));
        ModelParts.Part(t, "FrameL", PrimitiveType.Cube, GameColors.GateFrame, new Vector3(-width * 0.5f, height * 0.5f, 0f), new Vector3(0.15f, height, 0.25f));
        ModelParts.Part(t, "FrameR", PrimitiveType.Cube, GameColors.GateFrame, new Vector3(width * 0.5f, height * 0.5f, 0f), new Vector3(0.15f, height, 0.25f));
        root.AddComponent<BulletBlocker>();
        return root;
    }

    /// <summary>
    /// Common start of the solid obstacles and the speed band. It leaves the placement's width and
    /// length alone, whereas the enemy and the bullet blocker set their own.
    /// </summary>
    private static GameObject ObstacleRoot(World world, string name)
    {
        var root = new GameObject(name, world) { Layer = TagsAndLayers.ObstacleLayerIndex };
        root.AddComponent<RunnerLevelObjectTransform>();
        return root;
    }

    /// <summary>
    /// A trigger reports overlap without pushing anything back. The centre is local: boxes that
    /// stand on the ground pass half their height as Y, while the spinner passes zero because its
    /// pivot is already raised.
    /// </summary>
    private static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 center)
    {
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = center;
        return box;
    }

    /// <summary>Arrow-like chevrons pointing along the texture's v axis.</summary>
    public static Texture ChevronTexture(Color tint)
    {
        const int size = 32;
        var texture = new Texture("Chevrons", size, size);
        Color dark = ColorShade(tint, 0.65f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The distance from the middle column shifts the stripe, which bends it into a V
                // with its tip at the higher y. In column 16 rows 0 to 9 are light; in column 6,
                // shifted by 10, it is rows 22 to 31. The remainder wraps the pattern, so it
                // repeats without a seam when scrolled along v.
                int v = (y + Math.Abs(x - size / 2)) % size;
                // 32 / 3 is 10 in whole numbers, so nearly a third of each column is light. The
                // outer two columns on each side are dark where no chevron crosses them, which
                // edges the strip.
                texture.SetPixel(x, y, v < size / 3 ? GameColors.UiText : (x < 2 || x >= size - 2 ? dark : tint));
            }
        }

        // Called once after all pixels are written, not per pixel.
        texture.MarkChanged();
        return texture;
    }

    /// <summary>An enemy's legs are its body colour darkened by this.</summary>
    public const float LegShade = 0.7f;

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a see-through colour stays as see-through.
    /// Nothing is clamped: a factor above 1 can push a channel past 1. With LegShade, 0.8 becomes
    /// 0.56.
    /// </summary>
    public static Color ColorShade(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);
}
