/// <summary>Navigation movement of a unit.</summary>
public partial class Fighter
{
    /// <summary>The agent's speed; 0 without a moving agent.</summary>
    public float GetSpeed() => 0f;

    private void SetUpAgent()
    {
    }

    private void SwitchOffEffects()
    {
    }

    private void CaptureAgentSpeeds()
    {
    }
}
