namespace Covershot.Engine.Pooling;

/// <summary>An object that a <see cref="Pool{T}"/> hands out and takes back.</summary>
public interface IPooled
{
    bool InPool { get; set; }

    void OnTake();

    void OnReturn();
}
