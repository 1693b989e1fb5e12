namespace Propwash.Engine.Scenes;

/// <summary>Receives notice that a script wrote a transform's pose.</summary>
internal interface IPoseListener
{
    void OnPoseWritten();
}
