using Engine;

/// <summary>
/// Debug panel: spawns one chosen duty straight away, without the shift's bookkeeping, so a duty
/// can be tried without drawing it.
/// </summary>
public sealed class Testing_Case : Component
{
    public List<Template> tasksList = new();

    public void WrongParking() => Spawn(0);

    public void CarsAccident() => Spawn(1);

    public void Overspeeding() => Spawn(2);

    public void CarChase() => Spawn(3);

    public void VIPPatrol() => Spawn(4);

    private void Spawn(int index)
    {
        if (index < tasksList.Count)
        {
            tasksList[index].Instantiate();
        }
    }
}
