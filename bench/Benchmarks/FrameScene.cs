using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>Walks its object back and forth along x, a little work per frame like most game scripts.</summary>
public sealed class Mover : Component
{
    private float _offset;
    private float _speed = 1f;

    public float Range = 2f;

    protected override void Update()
    {
        var step = _speed * Time.DeltaTime;
        _offset += step;
        if (MathF.Abs(_offset) > Range)
        {
            _speed = -_speed;
        }
        Transform.Position += new Vector3(step, 0f, 0f);
    }
}

/// <summary>
/// Drives a kinematic body (set by code) or a dynamic body (by its velocity) along x between its
/// start and <see cref="Range"/> metres away, so it keeps going into a trigger volume and out again.
/// </summary>
public sealed class Shuttle : Component
{
    private Rigidbody? _body;
    private float _startX;
    private float _direction = 1f;

    public float Range = 3f;

    public float Speed = 4f;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _startX = Transform.Position.X;
    }

    protected override void FixedUpdate()
    {
        var offset = (Transform.Position.X - _startX) * MathF.Sign(Range);
        if (offset >= MathF.Abs(Range))
        {
            _direction = -1f;
        }
        else if (offset <= 0f)
        {
            _direction = 1f;
        }
        var velocity = new Vector3(MathF.Sign(Range) * _direction * Speed, 0f, 0f);
        if (_body is { IsKinematic: false })
        {
            _body.Velocity = velocity;
        }
        else
        {
            Transform.Position += velocity * Time.DeltaTime;
        }
    }
}

/// <summary>Counts what enters and leaves a trigger volume, as a duty zone or a checkpoint would.</summary>
public sealed class TriggerProbe : Component
{
    public int Entered;
    public int Exited;
    public int Inside;

    protected override void OnTriggerEnter(Collider other)
    {
        Entered++;
        Inside++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exited++;
        Inside--;
    }
}

/// <summary>
/// The scene of the frame benchmark: 1,000 moving objects, and 200 colliders in a grid of 20
/// columns by 10 rows, 4 m apart. Every fourth cell is a trigger (50); the cell right of it holds
/// a kinematic sphere that shuttles into it and out (50); the cell left of the second trigger of
/// each row holds a dynamic sphere (10), driven into that trigger by its velocity; the rest are
/// static boxes (90).
/// </summary>
public static class FrameScene
{
    public const int MoverCount = 1_000;
    public const int Columns = 20;
    public const int Rows = 10;
    public const float Spacing = 4f;

    public static List<TriggerProbe> Build()
    {
        var probes = new List<TriggerProbe>();
        for (var i = 0; i < MoverCount; i++)
        {
            var o = new SceneObject("Mover" + i);
            o.Transform.Position = new Vector3(i % 40 * 2f, 0f, 100f + i / 40 * 2f);
            o.AddComponent<Mover>().Range = 1f + i % 3;
        }

        for (var k = 0; k < Columns * Rows; k++)
        {
            var position = new Vector3(k % Columns * Spacing, 0f, k / Columns * Spacing);
            var o = new SceneObject("Collider" + k);
            o.Transform.Position = position;
            switch (k % 4)
            {
                case 0:
                    o.AddComponent<BoxCollider>(c =>
                    {
                        c.IsTrigger = true;
                        c.Size = new Vector3(3f);
                    });
                    probes.Add(o.AddComponent<TriggerProbe>());
                    break;
                case 1:
                    // Shuttles left, from 4 m right of the trigger's centre to 1 m: inside past 2 m.
                    o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
                    o.AddComponent<SphereCollider>();
                    o.AddComponent<Shuttle>(s => s.Range = -3f);
                    break;
                case 3 when k / 4 % 5 == 0:
                    // Runs right, from 4 m left of the next trigger's centre to 1 m.
                    o.AddComponent<Rigidbody>();
                    o.AddComponent<SphereCollider>();
                    o.AddComponent<Shuttle>(s => s.Range = 3f);
                    break;
                default:
                    o.AddComponent<BoxCollider>();
                    break;
            }
        }
        return probes;
    }
}
