namespace Bluelight.Engine.Scene;

/// <summary>Components that own lists or native handles implement this to make their copies independent.</summary>
public interface IInstantiateAware
{
    void OnCloned();
}
