namespace Howlwood.Engine.Physics;

/// <summary>Receives the items of a box query of an <see cref="AabbTree"/>; false stops the query.</summary>
internal interface ITreeVisitor
{
    bool Visit(int item);
}
