using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Presentation;

namespace Torvo.Game.Economy;

// The trophy photograph of a finished car.
public partial class RepairOrderQel
{
    /// <summary>
    /// The camera rig photographs the car from the garage camera's view into its card picture; the card counts as
    /// collected.
    /// </summary>
    public void TakeTrophyPicture()
    {
        var rig = CameraLogic.Instance;
        if (rig) rig!.ScreenCarToFile(TrophyPictureName(carId), true, carId);
        else Log.Warning($"Car {carId}: no camera rig to take the trophy photograph");
        var persistence = PersistenceData.Instance;
        var cards = persistence.SaveData.cardsList;
        if (carId < 0 || carId >= cards.Length)
        {
            Log.Error($"Car id {carId} has no place in the card collection of {cards.Length}");
            return;
        }
        cards[carId] = true;
        persistence.Save(false);
    }
}
