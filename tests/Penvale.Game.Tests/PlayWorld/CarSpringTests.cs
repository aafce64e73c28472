/*
 * Checks how a car's start button behaves with and without a spring on the car. Each test passes
 * BuildCar a delegate that attaches one component beneath the car, then clicks the button and
 * reads the car, button and spring state. The host is a field, so the level built by BuildCar
 * stays live until Dispose.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.PlayWorld
{
    /// <summary>
    /// A car carrying springs keeps its start button after the first press; later presses push the springs
    /// down and they come back. Only the game's own spring counts: a component that merely shares its name does not.
    /// </summary>
    public sealed class CarSpringTests : IDisposable
    {
        private readonly PlayWorldHost w = new();
        public void Dispose() => w.Dispose();

        /// <summary>
        /// The shared id "S" ties the button to the car. Single throws unless the level holds
        /// exactly one of each.
        /// </summary>
        private (CarController car, StartButton button) BuildCar(Action<SceneObject> fit)
        {
            w.BuildLevel("""
                {"objects":[
                  {"template":"Blocks/StaticBlock","position":[0,-3],"scale":[40,2]},
                  {"name":"Car","template":"Car","position":[-10,-1.3],"props":{"CarController.carID":"S"}},
                  {"template":"LevelCanvas","children":[{"template":"StartButton","props":{"StartButton.targetCarID":"S"}}]}
                ]}
                """);
            var car = w.Cars.Single();
            fit(car.Owner);
            // Runs after fit, so the attached component is already present during these frames.
            w.Frames(2);
            return (car, w.StartButtons.Single());
        }

        [Fact]
        public void A_spring_on_the_car_keeps_the_button_and_a_second_press_moves_it_down_and_back()
        {
            var (car, button) = BuildCar(o => ResourceStore.Instantiate(w.Engine.Resources.GetTemplate("Prefabs/GameComponent/Spring")!, o));
            var spring = car.GetComponentInChildren<Spring>()!;
            Assert.True(car.HasSpringInCarBody());
            var rest = spring.Transform.LocalPosition;

            w.Click(button.button!);
            Assert.True(car.started);
            Assert.True(button.Owner.ActiveSelf, "the button stays for the springs");

            // The car has already started, so this press moves the spring: its local Y drops by
            // springMoveDistance, compared to three decimals.
            w.Click(button.button!);
            Assert.Equal(rest.Y - car.springMoveDistance, spring.Transform.LocalPosition.Y, 3);
            w.Frames(40);
            // Compared without a tolerance, so the spring must return exactly, leaving no drift.
            Assert.Equal(rest, spring.Transform.LocalPosition);
        }

        [Fact]
        public void A_component_that_is_only_named_like_a_spring_is_not_one()
        {
            var (car, button) = BuildCar(o => new SceneObject("Lookalike", o).AddComponent<Lookalike.Spring>());
            Assert.False(car.HasSpringInCarBody());
            w.Click(button.button!);
            Assert.True(car.started);
            Assert.False(button.Owner.ActiveSelf);
        }
    }
}

namespace Penvale.Game.Tests.PlayWorld.Lookalike
{
    /// <summary>
    /// Shares only its simple type name with the game's spring, so detection by name would wrongly
    /// accept it.
    /// </summary>
    public sealed class Spring : Component { }
}
