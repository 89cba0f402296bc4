namespace Countersteer.Game.Profile;

/// <summary>
/// The five installed part ids of a car, in the order of the upgrade categories: the one place where they are copied
/// between the car catalogue, the save record and the current-car values.
/// </summary>
public readonly record struct CarPartIds(int engineId, int brakesId, int suspensionId, int skinId, int rimsId)
{
    public static CarPartIds Of(GameCarObject car) => new(car.engineId, car.brakesId, car.suspensionId, car.skinId, car.rimsId);

    public static CarPartIds Of(CarSaveData saved) =>
        new(saved.carEngineId, saved.carBrakesId, saved.carSuspensionId, saved.carSkinId, saved.carRimsId);

    public void ApplyTo(GameCarObject car)
    {
        car.engineId = engineId;
        car.brakesId = brakesId;
        car.suspensionId = suspensionId;
        car.skinId = skinId;
        car.rimsId = rimsId;
    }

    /// <summary>The saved entry of a car with these parts and flags.</summary>
    public CarSaveData ToSaveData(bool carLocked, bool carOwned) => new()
    {
        carLocked = carLocked,
        carOwned = carOwned,
        carEngineId = engineId,
        carBrakesId = brakesId,
        carSuspensionId = suspensionId,
        carSkinId = skinId,
        carRimsId = rimsId,
    };
}
