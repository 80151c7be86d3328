using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Adds a car to the scene from its template, where the template puts it.</summary>
public sealed class CreateCar : Component
{
    /// <summary>Name of the car's template.</summary>
    public string carTemplate = "";

    public void Createcar() => Scenes.Instantiate(carTemplate);
}
