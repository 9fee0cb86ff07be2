using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

// The stirs: each choice of the wizard becomes visible on the live slime, then hands control back.
// The stir panel with its slider and titles, the action panels that name the ingredients, and the
// ingredient particles live here too.
public sealed partial class SlimeCreator
{
    public SliderEaser? StirSlider;
    public GameObject? StirPanel;
    public GameObject? ActionsPanels;
    public readonly Dictionary<string, Transform> actionTransforms = new(StringComparer.Ordinal);
    public Transform? ActionModeTransform;
    public Animator? ActionPanel1, ActionPanel2, CurrentActionPanel;
    public AudioClip? audioSilence;
    /// <summary>The move sound of an eye-shadow colour stir (set by the scene).</summary>
    public AudioSource? EyeshadowAudio;
    public GameObject? IngParticles;

    /// <summary>Finds the stir panel and its slider, and the action panel variants (each gets its second, alternating panel).</summary>
    void InitStirParts()
    {
        if (MainPanel is not null)
        {
            StirPanel = Find(MainPanel.transform, "StirSlimePanel");
            StirSlider = GameUtils.DeepChild<SliderEaser>(MainPanel.transform, "StirSlider")?.Init();
            ActionsPanels = Find(MainPanel.transform, "ActionsPanels");
        }
        IngParticles = GameUtils.FindDeepChild(gameObject, "IngParticles");
        actionTransforms.Clear();
        if (ActionsPanels is null) return;
        foreach (var child in ActionsPanels.transform.Children.ToArray())
        {
            var digits = VariantNumber(child.Name);
            if (digits is null) continue;
            actionTransforms[digits] = child;
            if (GameUtils.FindChildByName(child, "ActionPanel1") is { } first && GameUtils.ProbeChildByName(child, "ActionPanel2") is null)
            {
                var copy = Instantiate(first.gameObject, child, false);
                copy.Name = "ActionPanel2";
            }
        }
    }

    /// <summary>The digits after "ActionsPanelV" (a name may go on after them), or none.</summary>
    internal static string? VariantNumber(string name)
    {
        const string prefix = "ActionsPanelV";
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return null;
        int end = prefix.Length;
        while (end < name.Length && char.IsAsciiDigit(name[end])) end++;
        return end == prefix.Length ? null : name[prefix.Length..end];
    }

    /// <summary>Chooses the action panel variant (at each base click); an unknown mode falls back to "0".</summary>
    public void InitActions()
    {
        var mode = FirebaseHelper.GetString("CreateActionPanelMode", "3");
        if (!actionTransforms.ContainsKey(mode))
        {
            Log.Error("Illegal CreateActionPanelMode: " + mode);
            mode = "0";
        }
        foreach (var t in actionTransforms.Values) t.gameObject.SetActive(false);
        ActionModeTransform = null;
        ActionPanel1 = ActionPanel2 = CurrentActionPanel = null;
        if (!actionTransforms.TryGetValue(mode, out var variant)) return;
        variant.gameObject.SetActive(true);
        ActionModeTransform = variant;
        ActionPanel1 = GameUtils.FindChildByName(variant, "ActionPanel1")?.gameObject.GetComponent<Animator>();
        ActionPanel2 = GameUtils.FindChildByName(variant, "ActionPanel2")?.gameObject.GetComponent<Animator>();
    }

    /// <summary>The next of the two alternating action panels enters with the step's text and icon.</summary>
    public void EnterAction(string? text, Sprite? icon)
    {
        ActionsPanels?.SetActive(true);
        CurrentActionPanel = CurrentActionPanel != ActionPanel1 ? ActionPanel1 : ActionPanel2;
        if (CurrentActionPanel is null) return;
        var panel = CurrentActionPanel.transform;
        if (GameUtils.DeepChild<Text>(panel, "ActionText") is { } t) t.text = text ?? "";
        if (GameUtils.DeepChild<UiImage>(panel, "ActionIcon") is { } img)
        {
            img.gameObject.SetActive(icon is not null);
            img.sprite = icon;
        }
        CurrentActionPanel.SetTrigger("Enter");
    }

    public void ExitAction() => CurrentActionPanel?.SetTrigger("Exit");

    void HideActionPanels() => ActionsPanels?.SetActive(false);

    /// <summary>Shows or hides the stir panel; of its titles only <paramref name="titleName"/> shows.</summary>
    public void InitStirPanel(bool isActive, string titleName)
    {
        if (StirPanel is null) return;
        StirPanel.SetActive(isActive);
        if (GameUtils.DeepChild(StirPanel.transform, "Titles") is { } titles)
            foreach (var t in titles.Children) t.gameObject.SetActive(t.Name == titleName);
    }

    /// <summary>Every ingredient particle system off.</summary>
    public void HideAllIngredients()
    {
        if (IngParticles is null) return;
        foreach (var child in IngParticles.transform.Children) child.gameObject.SetActive(false);
    }

    /// <summary>
    /// Particles follow the finger on the slime: an emitting system moves 30 % of the way there each
    /// call, a still one jumps there and starts; without a finger an emitting system stops.
    /// </summary>
    public static void UpdateParticles(ParticleSystem? particles)
    {
        if (particles is null || Slimer.Instance is not { } s) return;
        if (s.isFingerActive)
        {
            var t = particles.transform;
            var target = s.transform.TransformPoint(s.latestFingerPos);
            if (particles.IsEmitting)
            {
                var p = t.Position;
                t.Position = new Vector3(p.X + (target.X - p.X) * 0.3f, p.Y + (target.Y - p.Y) * 0.3f, p.Z);
            }
            else
            {
                t.Position = new Vector3(target.X, target.Y, t.Position.Z);
                particles.Play();
            }
        }
        else if (particles.IsEmitting) particles.Stop();
    }

    /// <summary>A decoration can only slow the slime, to 60 % at most: lerp 40 % of the way to the decoration's speed.</summary>
    public static void ChangePhysicsSpeedByChild(Slimer slimer, SlimeData childData)
    {
        float speed = slimer.physicsSpeed;
        float lerped = speed + (childData.physicsSpeed - speed) * 0.4f;
        slimer.physicsSpeed = Math.Clamp(lerped, 0.6f * speed, speed);
    }

    // ------------------------------------------------------------------ common to the stirs

    /// <summary>Seconds a stir clock moves this frame: the frame time, or 5 s a frame under the developer's fast-forward.</summary>
    static float StirStep => GameUtils.isEditorLeftShift ? 5f : Time.DeltaTime;

    static bool FastForward => GameUtils.isEditorLeftShift;

    /// <summary>Waits <paramref name="seconds"/> while the wizard stays active (not at all under fast-forward).</summary>
    IEnumerator PauseWhileActive(float seconds)
    {
        float t = 0f;
        while (t < seconds && IsActive && !FastForward)
        {
            t += Time.DeltaTime;
            yield return null;
        }
    }

    void ScheduleStirHint(float onboardingDelay, float delay, Vector2? at) =>
        FingerPanel.Instance?.StirSample(isOnboarding ? onboardingDelay : delay, at);

    /// <summary>The sound and light a stir changes, as they were when it set up (the physics tuning is the slime's own override).</summary>
    sealed class StirRecord
    {
        public float movePitch;
        public Quaternion lightRotation;
        public float lightIntensity;
        public AudioSource? moveSource;
        public AudioClip? startClip, stopClip;

        public static StirRecord Take(Slimer s) => new()
        {
            movePitch = s.audioSlimeMove?.Pitch ?? 1f,
            lightRotation = s.DirectionalLight?.transform.LocalRotation ?? Quaternion.Identity,
            lightIntensity = s.DirectionalLight?.Intensity ?? 1f,
            moveSource = s.audioSlimeMove,
            startClip = s.audioSlimeStart?.Clip,
            stopClip = s.audioSlimeStop?.Clip,
        };

        /// <summary>The recorded move sound is the slime's again during the stir (a changed one stops, the recorded one plays on).</summary>
        public void RestoreMoveSourceInto(Slimer s)
        {
            if (moveSource is null || s.audioSlimeMove == moveSource) return;
            s.audioSlimeMove?.Stop();
            s.audioSlimeMove = moveSource;
            moveSource.Volume = 0f;
            moveSource.Loop = true;
            moveSource.Play();
        }

        /// <summary>The recorded move sound is the slime's again (a changed one stops).</summary>
        public void RestoreMoveSource(Slimer s)
        {
            if (s.audioSlimeMove != moveSource)
            {
                s.audioSlimeMove?.Stop();
                s.audioSlimeMove = moveSource;
            }
        }
    }

    /// <summary>Makes <paramref name="source"/> the slime's move sound: a different one stops and the new one starts silent.</summary>
    static void UseMoveSource(Slimer s, AudioSource? source)
    {
        if (source is null || s.audioSlimeMove == source) return;
        s.audioSlimeMove?.Stop();
        s.audioSlimeMove = source;
        source.Loop = true;
        source.Volume = 0f;
        source.Play();
    }

    // ------------------------------------------------------------------ the base stir

    /// <summary>
    /// The base stir: the base is loaded, then mixed in ingredient by ingredient from a glue-like start
    /// slime while the player stirs with a finger held on it.
    /// </summary>
    public IEnumerator CreateProtoWithAnimation(CreateElementProto proto)
    {
        var s = slimer!;
        ProtoPanel?.SetActive(false);
        yield return null;

        // Set-up: the base, and what it should end as.
        s.EnableSlimeGraphics();
        var overrides = new SlimeInitOverrides
        {
            textureOverrideColor = new SlimeOverride<Color>(SlimeOverrideMode.Store, proto.color),
            playSoundOnStart = new SlimeOverride<bool>(SlimeOverrideMode.View, false),
            applyInitialForces = new SlimeOverride<bool>(SlimeOverrideMode.View, false),
        };
        s.ChangeSlime(proto.name, overrides, false);
        createProto = proto.name;
        var light = s.DirectionalLight;
        origLightColor = light?.Color ?? Color.White;
        var tuning = s.OverrideTuning(TuningParts.All);
        var endTuning = tuning.Saved;
        var end = StirRecord.Take(s);
        var endPosition = Vector3.Zero;
        var renderer = s.myRenderer!;
        var own = renderer.SharedMaterials;
        var M = own.Length > 0 ? own[0] : null;
        float N = M?.GetFloat(CreatorContent.BumpScale, 1f) ?? 1f;

        if (own.Length != 1 || M is null)
        {
            // Only one slime material is mixed in: the base shows as loaded and the wizard goes on.
            Log.Warning("Expected material count is 1");
            transform.Position = endPosition;
            InitStirPanel(false, "");
            s.DisableFingers();
            tuning.Dispose();
            AfterStir(StirKind.Proto);
            yield break;
        }

        BuildIngredients();
        var data = CreateData.Instance!;
        var steps = new List<(IngredientAction action, CreateIngredient ing)>();
        foreach (var a in proto.ingredientActions)
        {
            var ing = data.GetIngredient(a.ingredient) ?? throw new ArgumentException("Unknown ingredient " + a.ingredient + " of " + proto.name);
            steps.Add((a, ing));
        }
        if (steps.Count == 0) throw new ArgumentException("The base " + proto.name + " has no ingredients");

        var startName = steps[0].ing.StartSlimeName;
        var startRecord = SlimeStorage.GetSlimeData(string.IsNullOrEmpty(startName) ? "__ing_glue_clear" : startName);
        var drawn = new Material(M) { Name = M.Name, RenderQueue = 2100 };
        drawn.SetFloat(Material.ZWrite, 0f);
        var startMat = startRecord.slimeMat1 is null ? null : SlimeMaterials.GetMaterial(startRecord.slimeMat1);
        if (startMat is not null) startMat.RenderQueue = 2900;
        bool anyOverlay = steps.Any(x => x.ing.overlayMaterial is not null);
        var list = new List<Material?> { drawn, startMat };
        if (anyOverlay) list.Add(null);
        var materials = list.ToArray();
        renderer.SharedMaterials = materials;
        float A0 = startMat?.Color.A ?? 1f;
        drawn.SetFloat(CreatorContent.BumpScale, 0f);
        if (s.audioSlimeMove is { } move) move.Pitch = 0.8f * end.movePitch;

        var initialPosition = endPosition + new Vector3(0f, 0f, 4.75f);
        float initialConstraint = startRecord.relativeMovementConstraint, targetConstraint = MathF.Min(endTuning.RelativeMovementConstraint, 0.06f);
        s.relativeMovementConstraint = initialConstraint;
        s.isFixedDuringSwipe = false;
        s.physicsSpeed = 1f;
        s.refractionLevel = startRecord.refractionLevel;
        s.tightnessFactor = 1f;
        s.bubbleFrequency = 0f;
        float initialDecay = startRecord.velocityDecay;
        Color initialAmbient = startRecord.ambientLightColor;
        Quaternion initialRotation = startRecord.lightData?.lightLocalRotation.ToQuaternion() ?? end.lightRotation;
        float initialIntensity = startRecord.lightData?.lightIntensity ?? end.lightIntensity;
        if (s.audioSlimeStart is { } st) st.Clip = audioSilence;
        if (s.audioSlimeStop is { } sp) sp.Clip = audioSilence;

        void Progress(float p)
        {
            s.velocityDecay = Mathf.Lerp(initialDecay, endTuning.VelocityDecay, p);
            s.ambientLightColor = Color.Lerp(initialAmbient, endTuning.AmbientLightColor, p);
            s.relativeMovementConstraint = Mathf.Lerp(initialConstraint, targetConstraint, p);
            transform.Position = Mathf.Lerp(initialPosition, endPosition, p);
            s.fingerPressStrength = Mathf.Lerp(0f, endTuning.FingerPressStrength, p);
            drawn.SetFloat(CreatorContent.BumpScale, Mathf.Lerp(0f, N, p));
            if (light is not null)
            {
                light.transform.LocalRotation = Quaternion.Slerp(initialRotation, end.lightRotation, Mathf.Clamp01(p));
                light.Intensity = Mathf.Lerp(initialIntensity, end.lightIntensity, p);
            }
            s.bubbleFrequency = Mathf.Lerp(0f, endTuning.BubbleFrequency, MathF.Pow(Mathf.Clamp01(p), 0.4f));
        }

        try
        {
            Progress(0f);
            for (int w = 0; w < 2 && IsActive; w++) yield return null;

            // The ingredients, one after another.
            InitStirPanel(true, "TextProto");
            StirSlider?.Reset(steps.Count - 1);
            float factor = FirebaseHelper.GetFloat("StirDurationFactorIngredient", 0.6f, RemoteRange.Factor);
            float D = steps.Sum(x => x.action.time) * factor;
            float total = 0f, triggerTime = -1f;
            bool tapEach = FirebaseHelper.GetBool("TapPerIngredient", true);
            for (int k = 0; k < steps.Count && IsActive; k++)
            {
                var (action, ing) = steps[k];
                float T = action.time * factor;
                if (action.trigger) triggerTime = total;
                // Icons are painted the first time their step comes.
                ing.icon ??= CreatorArt.IngredientIcon(ing);
                EnterAction(ing.ActionText, ing.icon);
                if (ing.audio is null)
                {
                    end.RestoreMoveSourceInto(s);
                    if (s.audioSlimeStart is { } a1) a1.Clip = end.startClip;
                    if (s.audioSlimeStop is { } a2) a2.Clip = end.stopClip;
                }
                else
                {
                    UseMoveSource(s, ing.audio);
                    if (s.audioSlimeStart is { } a1) a1.Clip = audioSilence;
                    if (s.audioSlimeStop is { } a2) a2.Clip = audioSilence;
                }
                var particles = ing.particles;
                if (particles is not null)
                {
                    particles.gameObject.SetActive(true);
                    particles.Stop();
                }
                if (!s.isFingerTouching) ScheduleStirHint(0.2f, 1.5f, stirPos);
                Material? overlay = null;
                float Oa = 0f, Os = 1f;
                if (ing.overlayMaterial is { } om && anyOverlay)
                {
                    Oa = om.Color.A;
                    Os = om.MainTextureScale.X;
                    overlay = new Material(om) { Name = om.Name, RenderQueue = 2910 };
                    materials[^1] = overlay;
                    renderer.SharedMaterials = materials;
                }

                float d = 0f, e = 0f;
                while (d < T && IsActive)
                {
                    e += Time.DeltaTime;
                    if (s.isFingerActive || FastForward)
                    {
                        d += StirStep;
                        total += StirStep;
                    }
                    UpdateParticles(particles);
                    float p = D > 0f ? total / D : 1f;
                    Progress(p);
                    float refractionTarget, speedTarget;
                    if (ing.overlaySmearEffect)
                    {
                        refractionTarget = Mathf.Lerp(0f, 0.45f, d / (0.2f * T));
                        speedTarget = 0.05f;
                    }
                    else
                    {
                        refractionTarget = Mathf.Lerp(startRecord.refractionLevel, endTuning.RefractionLevel, p);
                        speedTarget = 1f;
                    }
                    s.refractionLevel = Mathf.Lerp(s.refractionLevel, refractionTarget, 0.1f);
                    s.physicsSpeed = Mathf.Lerp(s.physicsSpeed, speedTarget, 0.03f);
                    StirSlider?.Set((d / T + k) / steps.Count);
                    if (startMat is not null)
                    {
                        float v = triggerTime < 0f ? 0f : D - triggerTime > 0f ? (total - triggerTime) / (D - triggerTime) : 1f;
                        startMat.Color = startMat.Color.WithAlpha(Mathf.Lerp(A0, 0f, v));
                    }
                    if (overlay is not null)
                    {
                        float fadeIn = Mathf.Lerp(0f, Oa, e / 0.2f);
                        overlay.Color = overlay.Color.WithAlpha(Easings.Apply(fadeIn, 0f, Math.Min(d, T), T, EaseFunc.QuadraticEaseIn));
                        overlay.SetFloat(CreatorContent.BumpScale, Mathf.Lerp(1f, 0f, d / T));
                        float sc = Mathf.Lerp(Os, 0.9f * Os, d / T);
                        overlay.MainTextureScale = new Vector2(sc, sc);
                        overlay.MainTextureOffset = new Vector2((1f - sc) / 2f, (1f - sc) / 2f);
                    }
                    yield return null;
                }

                // End of the ingredient.
                if (overlay is not null)
                {
                    materials[^1] = null;
                    renderer.SharedMaterials = materials;
                }
                if (tapEach) s.DisableFingers();
                if (particles is not null && particles.IsEmitting) particles.Stop();
                ExitAction();
                if (IsActive) StirSlider?.Pop();
            }

            FingerPanel.Instance?.Hide();
            if (IsActive)
            {
                StirSlider?.Finish();
                yield return PauseWhileActive(SLIDER_DELAY);
            }
            HideActionPanels();
        }
        finally
        {
            // Finishing step: the base's own look and physics.
            renderer.SharedMaterials = own;
            tuning.Dispose();
            end.RestoreMoveSource(s);
            if (s.audioSlimeMove is { } mv) mv.Pitch = end.movePitch;
            if (s.audioSlimeStart is { } a1) a1.Clip = end.startClip;
            if (s.audioSlimeStop is { } a2) a2.Clip = end.stopClip;
            s.ResetAudioStart();
            s.ResetAudioStop();
            transform.Position = endPosition;
            if (light is not null)
            {
                light.transform.LocalRotation = end.lightRotation;
                light.Intensity = end.lightIntensity;
            }
            M.SetFloat(CreatorContent.BumpScale, N);
            foreach (var (_, ing) in steps)
                if (ing.particles is { } ps) { ps.Stop(); ps.gameObject.SetActive(false); }
            InitStirPanel(false, "");
            s.DisableFingers();
        }
        AfterStir(StirKind.Proto);
    }

    // ------------------------------------------------------------------ the colour stir

    /// <summary>The colour stir: a spot of the new colour grows in, is stirred in and settles.</summary>
    public IEnumerator CreateColorWithAnimation(Color color, float duration, bool eyeShadow)
    {
        var s = slimer!;
        var tuning = s.OverrideTuning(TuningParts.Movement);
        var rec = StirRecord.Take(s);
        var particles = eyeShadow ? eyeShadowColorParticles : colorParticles;
        var light = s.DirectionalLight;
        var lightStart = origLightColor;
        var lightEnd = origLightColor;
        float S = duration;
        if (eyeShadow)
        {
            GameUtils.RGBToHSV(color, out float h, out _, out _);
            lightEnd = Slimer.HsvToRgb(h, 0.75f, 1f);
            UseMoveSource(s, EyeshadowAudio);
            S = 1.5f * S;
        }
        ColorPanel?.SetActive(false);

        // The colour goes into the texture unseen: the old pixels show until the spot has spread.
        var tex = s.SlimeMaterial?.MainTexture as Texture2D;
        var oldPixels = tex?.GetPixels32();
        s.ChangeSlimeColor(color);
        var newPixels = tex?.GetPixels32();
        if (tex is not null && oldPixels is not null) { tex.SetPixels32(oldPixels); tex.Apply(); }
        void ShowNewPixels()
        {
            if (tex is not null && newPixels is not null) { tex.SetPixels32(newPixels); tex.Apply(); }
        }

        var renderer = s.myRenderer!;
        var own = renderer.SharedMaterials;
        try
        {
            if (IsActive) yield return null;
            bool single = renderer.SharedMaterials.Length == 1;
            // Only one slime material takes the spot: with more the colour shows at once and the wizard goes on.
            if (!single) Log.Warning("Expected material count is 1");
            else
            {
                var spot = ColorSpot.PutOn(renderer, color);
                s.relativeMovementConstraint = 0.06f;
                s.isFixedDuringSwipe = false;
                s.physicsSpeed = MathF.Max(tuning.Saved.PhysicsSpeed, 0.38f);
                spot.PrimeParticles(particles);
                float H = S * 0.5f;
                if (s.IsSurfaceBuilt) s.vecData[s.vi(s.xmid, s.ymid)].velocity.Z += 0.2f;
                ColorSpot.Drip(s, transform.Position);

                // Phase 1: the spot grows in (a second of time, not of stirring).
                float d = 0f;
                spot.Lift();
                while (d < 1f && IsActive)
                {
                    d += StirStep;
                    spot.Drop(d, 1f);
                    UpdateParticles(particles);
                    yield return null;
                }

                // Phase 2: stirred in; without a finger it creeps at a twentieth of the speed.
                InitStirPanel(true, "TextColor");
                StirSlider?.Reset();
                ScheduleStirHint(0.2f, 1.5f, null);
                d = 0f;
                float total = 0f;
                while (d < H && IsActive)
                {
                    float step = s.isFingerActive || FastForward ? StirStep : 0.05f * Time.DeltaTime;
                    d += step;
                    total += step;
                    spot.Mix(d, H);
                    UpdateParticles(particles);
                    StirSlider?.Set(total / S);
                    if (light is not null) light.Color = Color.Lerp(lightStart, lightEnd, d / H);
                    yield return null;
                }

                // The new colour shows under the nearly opaque spot.
                ShowNewPixels();
                if (particles is not null && particles.IsEmitting) particles.Stop();
                if (eyeShadow)
                {
                    rec.RestoreMoveSource(s);
                    if (s.audioSlimeMove is { } mv) mv.Volume = 0f;
                }

                // Phase 3: the spot settles; only a finger moves it on.
                d = 0f;
                while (d < H && IsActive)
                {
                    if (s.isFingerActive || FastForward)
                    {
                        d += StirStep;
                        total += StirStep;
                    }
                    spot.Fade(d, H);
                    StirSlider?.Set(total / S);
                    yield return null;
                }

                renderer.SharedMaterials = own;
                FingerPanel.Instance?.Hide();
                if (IsActive)
                {
                    StirSlider?.Finish();
                    yield return PauseWhileActive(SLIDER_DELAY);
                }
            }
        }
        finally
        {
            // Finishing step: whatever ended the stir, the colour is in and the slime is itself again.
            ShowNewPixels();
            renderer.SharedMaterials = own;
            ColorSpot.PutAwayParticles(particles);
            tuning.Dispose();
            if (light is not null) light.Color = lightEnd;
            InitStirPanel(false, "");
            if (eyeShadow)
            {
                rec.RestoreMoveSource(s);
                if (s.audioSlimeMove is { } mv) mv.Volume = 0f;
            }
            s.DisableFingers();
        }
        AfterStir(StirKind.Color);
    }

    /// <summary>The empty colour: the slime keeps its colour and the decorations come next.</summary>
    public IEnumerator CreateColorNoneCR()
    {
        ColorPanel?.SetActive(false);
        createColor = slimer!.textureOverrideColor;
        SetState(State.ChildrenSelect);
        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start < 0.5f && IsActive) yield return null;
    }

    // ------------------------------------------------------------------ the decoration stir

    /// <summary>
    /// The decoration stir: the pieces drop into the slime under the finger, a burst at each new touch
    /// on the slime, a piece a frame while the finger stays.
    /// </summary>
    public IEnumerator CreateChildObjectsWithAnimation(string childName, int frames, bool autoColor, bool overrideSound)
    {
        var s = slimer!;
        ChildrenColorPanel?.SetActive(false);
        ChildrenPanel?.SetActive(false);
        bool hasRecord = childName.Length > 0;
        if (hasRecord)
        {
            yield return null;
            AppendPendingRecipeEntries();
            var data = SlimeStorage.GetSlimeData(childName);
            if (autoColor) data.ApplyChildrenTemp(s);
            if (data.ChildCount > 0)
            {
                if (overrideSound) data.ApplyFingerAudio(s);
                ChangePhysicsSpeedByChild(s, data);
            }
            InitStirPanel(true, "TextChildren");
            StirSlider?.Reset();
            ScheduleStirHint(1.5f, 1.5f, null);
        }

        // Set-up: the new pieces' own pitch, kept with the slime.
        float r = GameRandom.Range(0.8f, 1.2f);
        foreach (var src in new[] { s.audioSlimeMove, s.audioSlimeStart, s.audioSlimeStop })
            if (src is not null) GameUtils.SetAudioPitch(src, src.Pitch * r);
        var tuning = s.OverrideTuning(TuningParts.Movement | TuningParts.Press);
        var saved = tuning.Saved;
        if (autoColor) AutoColorChildren(s);
        if (s.DirectionalLight is { } light && MathF.Abs(NormalizedAngle(Rotations.ToEuler(light.transform.LocalRotation).X)) < 80f)
            s.fingerPressStrength = s.fingerPressStrength > 0f ? MathF.Min(s.fingerPressStrength, 0.3f) : MathF.Max(s.fingerPressStrength, -0.3f);
        s.relativeMovementConstraint = MathF.Min(0.03f, saved.RelativeMovementConstraint);
        s.physicsSpeed = MathF.Max(saved.PhysicsSpeed, 0.38f);
        s.isFixedDuringSwipe = false;

        bool completed = false;
        IEnumerator? placement = null;
        bool hasPieces = false;
        try
        {
            if (s.CurDeco is { childCount: > 0 }) placement = s.CreateChildObjects(frames, true);
            int lastCount = 0;
            float lastDrip = -10f;
            bool hintScheduled = false;
            while (placement is not null)
            {
                // A burst of pieces at each new touch that starts on the slime.
                if (!s.isFingerActive && !FastForward && IsActive)
                {
                    Finger? touch = null;
                    foreach (var f in Input.Fingers)
                        if (f.Down && Slimer.IsTouchingSlime(f)) { touch = f; break; }
                    if (touch is null)
                    {
                        yield return null;
                        continue;
                    }
                    s.SetLatestFinger(touch);
                    bool ended = false;
                    for (int b = 0; b < frames / 40 + 1 && IsActive; b++)
                        if (!placement.MoveNext()) { ended = true; break; }
                    if (ended) break;
                }
                if (!placement.MoveNext()) break;
                var pieces = s.children is { } ch && s.currentDecoIndex < ch.Count ? ch[s.currentDecoIndex] : null;
                int count = pieces?.Count ?? 0;
                if (count > lastCount && pieces is not null)
                {
                    var newest = pieces[^1];
                    if (s.audioDrip is { IsPlaying: false } && Time.TimeSinceStart - lastDrip > 1.2f)
                    {
                        ColorSpot.Drip(s, s.transform.TransformPoint(newest.position), GameRandom.Range(0.8f, 1.2f));
                        lastDrip = Time.TimeSinceStart;
                    }
                    if ((uint)newest.v < (uint)s.vecData.Length) s.vecData[newest.v].velocity.Z += 0.2f;
                    lastCount = count;
                }
                hasPieces = count > 0;
                if (count > 0 && s.ChildObjectCount > 0) StirSlider?.Set(count / (float)s.ChildObjectCount);
                else if (!hintScheduled)
                {
                    // Scheduled once while no piece is in: a new request would restart the hint's delay.
                    ScheduleStirHint(1.5f, 1.5f, null);
                    hintScheduled = true;
                }
                // An interrupted stir places its remaining pieces at once.
                if (!FastForward && IsActive) yield return null;
            }

            FingerPanel.Instance?.Hide();
            if (hasPieces && IsActive)
            {
                StirSlider?.Finish();
                yield return PauseWhileActive(SLIDER_DELAY);
            }
            completed = true;
        }
        finally
        {
            // Finishing step (an interruption places what is left at once).
            if (placement is not null && !completed) while (placement.MoveNext()) { }
            tuning.Dispose();
            InitStirPanel(false, "");
            s.DisableFingers();
        }
        AfterStir(StirKind.Children);
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    static float NormalizedAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }

    /// <summary>The pending entries of the decoration being stirred in join the recipe.</summary>
    void AppendPendingRecipeEntries()
    {
        recipeData.decos ??= new();
        recipeData.decoColors ??= new();
        recipeData.decoColorsReal ??= new();
        recipeData.decoLetters ??= new();
        recipeData.decos.Add(recipeDecoName);
        recipeData.decoColors.Add(recipeDecoColor);
        recipeData.decoColorsReal.Add(recipeDecoColorReal);
        recipeData.decoLetters.Add(recipeDecoLetters);
    }

    /// <summary>The pieces take the slime's hue while keeping their hue differences.</summary>
    static void AutoColorChildren(Slimer s)
    {
        if (s.CurDeco?.childMaterials is not { Length: > 0 } mats || mats[0] is not { } first) return;
        GameUtils.RGBToHSV(first.Color, out float h0, out _, out _);
        GameUtils.RGBToHSV(s.textureOverrideColor, out float hs, out float ss, out float vs);
        foreach (var m in mats)
            if (m is not null) m.Color = AutoColor(m.Color, h0, hs, ss, vs);
    }

    /// <summary>A piece's colour moved to the slime's hue (hs) from the first piece's (h0), its saturation and value shifted by the slime's around 0.5; alpha kept.</summary>
    internal static Color AutoColor(Color piece, float h0, float hs, float ss, float vs)
    {
        GameUtils.RGBToHSV(piece, out float h, out float sat, out float v);
        var c = Slimer.HsvToRgb(GameUtils.Mod(h - h0 + hs, 1f), Mathf.Clamp01(sat + 2f * ss - 1f), Mathf.Clamp01(v + 2f * vs - 1f));
        return c.WithAlpha(piece.A);
    }
}
