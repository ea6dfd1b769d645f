using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests;

/// <summary>A stand-in target of one side that records every hit it takes.</summary>
public abstract class HitRecorder : Component, IBeAttack
{
    public readonly List<AttackInfo> Hits = new();
    protected abstract int Side { get; }
    public int _阵营 { get => Side; set { } }
    public Vector2 _BeAttack_Pos { get; set; }
    public float _BeAttack_击退力度 { get; set; }
    public bool BeAttack(AttackInfo a) { Hits.Add(a.F_复制()); return true; }
}
