/*
 * Builds the part of the main scene in which the slime is shown and played with. Build makes all
 * the objects in one pass, taking the two bowls from AddBowl and the starting material from
 * CreateMaterial, and returns the Slimer component. That component is added last, when the
 * renderer, the sound sources and the child objects are already in place. Assets are registered
 * with the current world before any object is made, so a world must exist before the call. Nothing
 * is cached here, so a second call builds a second set of objects.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Slime;

/// <summary>
/// The live slime's part of the main scene: the camera, the lights and the slime object with its
/// sound sources, decoration container and bowls.
/// </summary>
public static class SlimeObjects
{
    /// <summary>Half the visible height of the play camera, in slime units.</summary>
    public const float CameraSize = 4.4f;

    /// <summary>The default slime colour: a milky pink.</summary>
    public static readonly Color DefaultColor = new(1f, 0.6f, 0.74f);

    public static Slimer Build()
    {
        SlimeAssets.Register(World.Current.Resources);
        var camObj = new GameObject("MainCamera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // Half of the height is 4.4, so the camera shows 8.8 units from top to bottom, a little
        // more than the round bowl's diameter of 8.4.
        cam.OrthographicSize = CameraSize;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 100f;
        cam.BackgroundColor = new Color(0.98f, 0.86f, 0.9f);
        camObj.transform.Position = new Vector3(0f, 0f, -10f);

        RenderSettings.AmbientLight = new Color(0.46f, 0.4f, 0.44f);
        var sun = new GameObject("DirectionalLight");
        sun.transform.Rotation = Rotations.Euler(36f, -28f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.97f, 0.95f); l.Intensity = 1f; });
        var point = new GameObject("PointLight");
        point.transform.Position = new Vector3(-2f, 3f, -5f);
        point.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.8f, 0.9f); l.Intensity = 1f; l.Range = 15f; });
        var childLight = new GameObject("ChildrenDirectionalLight");
        childLight.transform.Rotation = Rotations.Euler(30f, 20f, 0f);
        childLight.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.6f; });

        var slime = new GameObject("Slimer");
        slime.AddComponent<MeshFilter>();
        slime.AddComponent<MeshRenderer>(r => r.SharedMaterial = CreateMaterial());
        slime.AddComponent<AudioSource>(s => s.Clip = SoundSynth.Squelch(0.8f, 11));

        slime.AddChild("SlimeChildren");
        var bowl = slime.AddChild("Bowl");
        AddBowl(bowl, "CircleBowl", circle: true);
        AddBowl(bowl, "QuestBowl", circle: false);

        var finger = slime.AddChild("SlimeFingerAudio");
        // The loop starts at volume 0, so it stays silent until its volume is raised. All three
        // sources sit on one object, so code that fetches them by position depends on the order in
        // which they are added.
        finger.AddComponent<AudioSource>(s => { s.Clip = SlimeSounds.MoveLoop(); s.Loop = true; s.Volume = 0f; });
        finger.AddComponent<AudioSource>(s => { s.Clip = SoundSynth.Squelch(1f, 3); s.Volume = 0.19f; });
        finger.AddComponent<AudioSource>(s => { s.Clip = SoundSynth.Squelch(1.3f, 5); s.Volume = 0.15f; });
        var fx = slime.AddChild("SlimeFxAudio");
        fx.AddComponent<AudioSource>(s => { s.Clip = SoundSynth.Bubble(); s.Volume = 0.17f; });
        fx.AddComponent<AudioSource>(s => { s.Clip = SoundSynth.Pop(); s.Volume = 0.4f; });
        fx.AddComponent<AudioSource>(s => { s.Clip = SoundSynth.Bubble(0.6f); s.Volume = 0.3f; });

        return slime.AddComponent<Slimer>();
    }

    static void AddBowl(GameObject parent, string name, bool circle)
    {
        var bowl = parent.AddChild(name);
        if (circle) bowl.AddComponent<CircleCollider2D>(c => c.Radius = 4.2f);
        else bowl.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(8f, 8f));
        // Both bowl shapes get the same 6 by 6 area, which is 2 units less each way than the 8 by
        // 8 box.
        var area = bowl.AddChild("DecoArea");
        area.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(6f, 6f));
    }

    /// <summary>The jelly material in the default colour: wrapped light, a wet double highlight and a soft rim.</summary>
    public static Material CreateMaterial()
    {
        // Each call makes a new material, so changing one slime's colour leaves materials from
        // other calls alone.
        var mat = new Material(SlimeShader.Shader) { Name = "SlimeDefault" };
        mat.Color = DefaultColor;
        mat.SetColor(SlimeShader.TintColor, new Color(1f, 0.7f, 0.8f, 0.25f));
        mat.SetColor(ShaderProperties.SpecColor, new Color(0.22f, 0.2f, 0.21f));
        mat.SetFloat(ShaderProperties.Glossiness, 110f);
        mat.SetFloat(SlimeShader.Fresnel, 0.6f);
        mat.SetFloat(SlimeShader.Refraction, 0f);
        return mat;
    }
}
