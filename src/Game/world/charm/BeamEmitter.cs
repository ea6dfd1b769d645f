using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// The heart beam between the heroine and a man: strands drawn as lines, particle systems that emit along the
/// segment (hearts, sparkles) and a glow where it lands. Lives on a child of the player; its children carry the
/// strands and the particle systems.
/// </summary>
public partial class BeamEmitter : Component
{
    /// <summary>Beam length above which the particle systems emit more densely.</summary>
    public const float _常量_密度基准长度 = 5f;

    public List<LineRenderer> beams = new();
    public List<ParticleSystem> beamSystems = new();
    /// <summary>Seconds the beam stays after forming; 0 = until hidden.</summary>
    public float beamLifetime;
    /// <summary>Seconds to grow and to fade.</summary>
    public float beamFormationTime = 0.25f;
    public Transform beamTarget;
    public SceneObject beamTargetHitFX;
    /// <summary>Full width of each strand.</summary>
    public List<float> desiredWidth = new();
    /// <summary>Base emission rate of each particle system.</summary>
    public List<float> defaultDensity = new();

    /// <summary>Current width factor of the strands (0 .. 1), for tests and the glow.</summary>
    public float _当前宽度比例 { get; private set; }

    protected override void OnEnabled() => PlayBeam();

    protected override void OnFrame() => F_更新光束();

    /// <summary>Moves the emitter to <paramref name="tsf_This"/> and the far end to <paramref name="tsf_Target"/>, then plays.</summary>
    public void F_SetTarget(Transform tsf_This, Transform tsf_Target)
    {
        if (tsf_This != null) Transform.Position = tsf_This.Position;
        if (beamTarget != null && tsf_Target != null) beamTarget.Position = tsf_Target.Position;
        PlayBeam();
    }

    public void F_强制隐藏() => Owner.SetActive(false);

    public void PlayBeam()
    {
        StopAllRoutines();
        F_对准粒子();
        F_设置光束端点();
        StartRoutine(beamLifetime <= 0 ? Cor_成型() : Cor_定时());
    }

    IEnumerator Cor_成型()
    {
        float e = 0;
        F_设置宽度(0);
        while (e <= 1f)
        {
            F_设置宽度(Maths.Clamp01(e));
            yield return null;
            e += Clock.DeltaTime;
        }
        F_设置宽度(1);
    }

    IEnumerator Cor_定时()
    {
        float t = MathF.Max(beamFormationTime, 1e-4f);
        float e = 0;
        while (e < t)
        {
            F_设置宽度(Maths.Clamp01(e / t));
            yield return null;
            e += Clock.DeltaTime;
        }
        F_设置宽度(1);
        yield return Wait.Seconds(beamLifetime);
        e = 0;
        while (e < t)
        {
            F_设置宽度(1 - Maths.Clamp01(e / t));
            yield return null;
            e += Clock.DeltaTime;
        }
        F_设置宽度(0);
    }

    void F_设置宽度(float k)
    {
        _当前宽度比例 = k;
        for (int i = 0; i < beams.Count; i++)
        {
            if (beams[i].Gone()) continue;
            beams[i].Width = (i < desiredWidth.Count ? desiredWidth[i] : 1f) * k;
        }
    }

    void F_更新光束()
    {
        F_对准粒子();
        F_设置光束端点();
        float l = F_光束长度();
        float scale = l - _常量_密度基准长度 > 0 ? (l - _常量_密度基准长度) / _常量_密度基准长度 + 1 : 1;
        for (int i = 0; i < beamSystems.Count; i++)
        {
            if (beamSystems[i].Gone()) continue;
            float d = i < defaultDensity.Count ? defaultDensity[i] : beamSystems[i].EmissionRate;
            beamSystems[i].EmissionRate = d * scale;
        }
        if (beamTargetHitFX.Ok() && beamTarget != null)
        {
            beamTargetHitFX.Transform.Position = beamTarget.Position;
            beamTargetHitFX.Transform.LookAt2D(Transform.Position);
        }
    }

    public float F_光束长度() => beamTarget == null ? 0 : Vector2.Distance(Transform.Position, beamTarget.Position);

    /// <summary>Each particle system sits halfway along the beam, turned along it, its box as long as the beam.</summary>
    void F_对准粒子()
    {
        if (beamTarget == null) return;
        Vector2 from = Transform.Position, to = beamTarget.Position;
        var d = to - from;
        float l = d.Length();
        float angle = l > 1e-5f ? MathF.Atan2(d.Y, d.X) * 180f / MathF.PI : 0;
        foreach (var ps in beamSystems)
        {
            if (ps.Gone()) continue;
            ps.Transform.Position = from + d * 0.5f;
            // The box's long side is its x; particles leave along the beam's normal.
            ps.Transform.Rotation = angle;
            ps.Shape = ParticleShape.Box;
            ps.ShapeBox = new Vector2(l, ps.ShapeBox.Y);
        }
    }

    void F_设置光束端点()
    {
        if (beamTarget == null) return;
        Span<Vector2> pts = stackalloc Vector2[2];
        foreach (var lr in beams)
        {
            if (lr.Gone()) continue;
            lr.UseWorldSpace = true;
            pts[0] = beamTarget.Position;
            pts[1] = lr.Transform.Position;
            lr.SetPoints(pts);
        }
    }

    // ---- authoring aids (the template builder uses them) ----

    /// <summary>Collects the strands and particle systems among the direct children and caches their rates.</summary>
    public void AssignChildBeamsToArray()
    {
        beams.Clear(); beamSystems.Clear(); defaultDensity.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).Owner;
            var lr = c.GetComponent<LineRenderer>();
            if (lr != null) beams.Add(lr);
            var ps = c.GetComponent<ParticleSystem>();
            if (ps != null && ps.Shape == ParticleShape.Box) { beamSystems.Add(ps); defaultDensity.Add(ps.EmissionRate); }
        }
    }

    /// <summary>Caches the strands' current widths as their full widths.</summary>
    public void AssignBeamThickness()
    {
        desiredWidth.Clear();
        foreach (var lr in beams) desiredWidth.Add(lr.WidthStart);
    }

    public void StartLineRenderers()
    {
        foreach (var lr in beams) lr.Width = 1f;
    }

    public void PreviewBeam()
    {
        GetComponent<ParticleSystem>()?.Play();
        PlayBeam();
    }
}
