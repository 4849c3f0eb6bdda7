namespace Zorvanta.Platform.Engine;

/// <summary>The root objects of the world, in the order they came; everything else hangs below them.</summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> _roots = new();
    // walk stacks handed back by finished walks; a find inside a find rents a second one
    private readonly Stack<List<SceneObject>> _spareStacks = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Every object, depth first, roots in order; walking it allocates nothing once warm.</summary>
    public AllObjects All() => new(this);

    private List<SceneObject> RentStack() => _spareStacks.Count > 0 ? _spareStacks.Pop() : new List<SceneObject>();

    private void ReturnStack(List<SceneObject> stack)
    {
        stack.Clear();
        _spareStacks.Push(stack);
    }

    /// <summary>The objects of a world to walk with foreach.</summary>
    public readonly struct AllObjects
    {
        private readonly ObjectRegistry _registry;

        internal AllObjects(ObjectRegistry registry) => _registry = registry;

        public Enumerator GetEnumerator() => new(_registry);
    }

    /// <summary>
    /// Depth first over the objects. An object's children are looked at only when the walk moves on
    /// from it, so children added while it is being looked at are walked too.
    /// </summary>
    public struct Enumerator : IDisposable
    {
        private readonly ObjectRegistry _registry;
        private List<SceneObject>? _stack;
        private SceneObject? _current;

        internal Enumerator(ObjectRegistry registry)
        {
            _registry = registry;
            _stack = null;
            _current = null;
        }

        public readonly SceneObject Current => _current!;

        public bool MoveNext()
        {
            if (_stack == null)
            {
                _stack = _registry.RentStack();
                var roots = _registry._roots;
                for (int i = roots.Count - 1; i >= 0; i--) _stack.Add(roots[i]);
            }
            else if (_current != null)
            {
                var children = _current.Children;
                for (int i = children.Count - 1; i >= 0; i--) _stack.Add(children[i]);
            }
            if (_stack.Count == 0)
            {
                _current = null;
                return false;
            }
            _current = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            return true;
        }

        public void Dispose()
        {
            if (_stack == null) return;
            _registry.ReturnStack(_stack);
            _stack = null;
            _current = null;
        }
    }
}
