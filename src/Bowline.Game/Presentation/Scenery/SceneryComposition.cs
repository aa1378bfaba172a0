using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// Puts the world's look into the game scene: the sun, the lawn, the sky and fog of the game
/// camera, the roadside decoration templates and spacing, and the far band of trees.
/// </summary>
public static class SceneryComposition
{
    /// <summary>Where the sunlight travels: from behind the player's left shoulder, fairly high, so what the camera sees is lit.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.55f));

    public static readonly Color SunColor = new(1f, 0.95f, 0.84f);
    public const float SunIntensity = 0.72f;
    public static readonly Color AmbientColor = new(0.5f, 0.53f, 0.6f);

    // The camera's reach. The fog thickens from the near road to the far end and hides where the
    // grass and the roads stop; the far clip sits just beyond full fog.
    public const float FieldOfView = 60f;
    public const float NearClip = 0.3f;
    public const float FarClip = 420f;
    public const float FogStart = 45f;
    public const float FogEnd = 380f;

    public sealed record Parts(Light Sun, GroundPlane Ground, SkyHorizonMatcher Sky, SceneryBackdrop Backdrop, EnvironmentManager BackdropEnvironment, SceneryClearance Clearance, SceneryRunOut RunOut);

    /// <summary>Builds the scenery objects; <paramref name="camera"/> is the game camera's object.</summary>
    public static Parts Attach(World world, LevelManager levelManager, EnvironmentManager roadside, GameObject? camera)
    {
        return world.Construct(w =>
        {
            var sunObject = new GameObject("Sun", w);
            sunObject.Transform.Rotation = Quat.LookRotation(SunDirection, Vec.Up);
            Light sun = sunObject.AddComponent<Light>();
            sun.Color = SunColor;
            sun.Intensity = SunIntensity;
            sun.AmbientColor = AmbientColor;

            GroundPlane ground = GroundPlane.Create(w, camera?.Transform);
            ground.Bind(levelManager);

            ConfigureRoadside(roadside);

            var backdropObject = new GameObject("SceneryBackdrop", w);
            EnvironmentManager far = backdropObject.AddComponent<EnvironmentManager>();
            ConfigureBackdrop(far);
            SceneryBackdrop backdrop = backdropObject.AddComponent<SceneryBackdrop>();
            backdrop.Bind(levelManager, far);
            SceneryClearance clearance = backdropObject.AddComponent<SceneryClearance>();
            clearance.Bind(levelManager, roadside, far);
            SceneryRunOut runOut = backdropObject.AddComponent<SceneryRunOut>();
            runOut.nearTemplates = roadside.environmentAssetTemplates;
            runOut.farTemplates = far.environmentAssetTemplates;
            runOut.nearSideDistance = roadside.sideDistance;
            runOut.farSideDistance = far.sideDistance;
            runOut.viewer = camera?.Transform;
            runOut.Bind(levelManager);

            SkyHorizonMatcher? sky = null;
            if (camera != null)
            {
                sky = camera.GetComponent<SkyHorizonMatcher>() ?? camera.AddComponent<SkyHorizonMatcher>();
                Camera? cam = camera.GetComponent<Camera>();
                if (cam != null)
                    ConfigureCamera(cam);
            }

            sky ??= backdropObject.AddComponent<SkyHorizonMatcher>();
            return new Parts(sun, ground, sky, backdrop, far, clearance, runOut);
        });
    }

    /// <summary>The near band: one piece every few units on both sides, just past the curbs.</summary>
    public static void ConfigureRoadside(EnvironmentManager environment)
    {
        environment.environmentAssetTemplates = SceneryTemplates.CreateRoadsideTemplates();
        environment.placement = EnvironmentManager.Placement.Both;
        environment.forwardInterval = 3.5f;
        environment.sideDistance = 3.6f;
        environment.sideDistanceRandomness = 0.7f;
        environment.forwardIntervalRandomness = 0.6f;
        environment.heightMin = -0.12f;
        environment.heightMax = 0f;
    }

    /// <summary>The far band: big trees well away from the road, sparser.</summary>
    public static void ConfigureBackdrop(EnvironmentManager environment)
    {
        environment.environmentAssetTemplates = SceneryTemplates.CreateBackdropTemplates();
        environment.placement = EnvironmentManager.Placement.Both;
        environment.forwardInterval = 6f;
        environment.sideDistance = 12f;
        environment.sideDistanceRandomness = 0.6f;
        environment.forwardIntervalRandomness = 0.8f;
        environment.heightMin = -0.15f;
        environment.heightMax = 0f;
    }

    public static void ConfigureCamera(Camera camera)
    {
        camera.FieldOfView = FieldOfView;
        camera.NearClip = NearClip;
        camera.FarClip = FarClip;
        camera.FogEnabled = true;
        camera.FogStart = FogStart;
        camera.FogEnd = FogEnd;
        camera.SkyGradient = true;
        camera.SkyTopColor = GameColors.SkyTop;
        camera.SkyBottomColor = GameColors.SkyHorizon;
        camera.BackgroundColor = GameColors.SkyHorizon;
        camera.FogColor = GameColors.Fog;
    }
}
