/// <summary>Marks the scene object that holds the tutorial's on-screen elements; it has no behaviour.</summary>
public sealed class InstructionVisualization : Component
{
}
