using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Effects.Particles.Utility;

/// <summary>
/// A fixed set of objects made once from a template and lent out: <see cref="Get"/> activates a
/// free one (the last one freed first), <see cref="Back"/> deactivates it under the pool again.
/// </summary>
public class ObjectPool<T> : Component
    where T : CacheBehaviour
{
    protected T[] _pool = [];
    protected Transform? _poolRoot;
    protected readonly Stack<int> _freeIndexStack = new();
    protected Template? _template;
    protected readonly Vector3 VECTOR3_ZERO = Vector3.Zero;
    protected readonly Quaternion QUATERNION_IDENTITY = Quaternion.Identity;

    /// <summary>The number of free objects.</summary>
    public int FreeCount => _freeIndexStack.Count;

    public int Limit => _pool.Length;

    /// <summary>Every pooled object, by slot, lent or free.</summary>
    public IReadOnlyList<T> Items => _pool;

    protected override void OnSceneLoad() => _poolRoot = Transform;

    /// <summary>Makes <paramref name="limit"/> inactive copies of <paramref name="template"/>, named "NAME:i", all free.</summary>
    public void Initialize(int limit, Template template)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        ArgumentNullException.ThrowIfNull(template);
        _poolRoot ??= Transform;
        _template = template;
        _pool = new T[limit];
        for (var i = 0; i < limit; i++)
        {
            var copy = Runtime.Instantiate(template);
            copy.Name = $"{template.Name}:{i}";
            var item = copy.GetComponent<T>()
                ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} to pool.");
            item.Index = i;
            _pool[i] = item;
            copy.Transform.SetParent(_poolRoot, keepWorld: false);
            copy.Transform.LocalPosition = VECTOR3_ZERO;
            copy.Transform.LocalRotation = QUATERNION_IDENTITY;
            copy.SetActive(false);
            _freeIndexStack.Push(i);
        }
    }

    /// <summary>A free object, activated and woken; null when every object is lent.</summary>
    public T? Get()
    {
        if (!_freeIndexStack.TryPop(out var i))
            return null;
        var item = _pool[i];
        item.SceneObject.SetActive(true);
        item.Wakeup();
        return item;
    }

    /// <summary>Takes an object back: its slot is free once however often it comes back.</summary>
    public void Back(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!_freeIndexStack.Contains(obj.Index))
            _freeIndexStack.Push(obj.Index);
        obj.Transform.SetParent(_poolRoot ?? Transform, keepWorld: false);
        obj.Transform.LocalPosition = VECTOR3_ZERO;
        obj.Transform.LocalRotation = QUATERNION_IDENTITY;
        obj.SceneObject.SetActive(false);
        obj.Sleep();
    }
}
