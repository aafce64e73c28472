/*
 * Checks which cars a start button sets off, matching its targetCarID against each car's carID,
 * and what else the press changes. The first test clicks through the UI with all cars present from
 * the start; the second adds a car later and calls StartCar directly.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.PlayWorld;

public sealed class StartButtonTests : IDisposable
{
    private readonly PlayWorldHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// A and B share an id and C has another, so C shows that a press leaves other cars alone.
    /// </summary>
    private const string Level = """
        {"objects":[
          {"template":"Blocks/StaticBlock","position":[0,-3],"scale":[40,2]},
          {"name":"A","template":"Car","position":[-10,-1.3],"props":{"CarController.carID":"Pair"}},
          {"name":"B","template":"Car","position":[-5,-1.3],"props":{"CarController.carID":"Pair"}},
          {"name":"C","template":"Car","position":[0,-1.3],"props":{"CarController.carID":"Other"}},
          {"template":"LevelCanvas","children":[{"template":"StartButton","props":{"StartButton.targetCarID":"Pair"}}]}
        ]}
        """;

    [Fact]
    public void One_press_starts_every_car_of_its_id_hides_the_button_and_counts_an_attempt()
    {
        // The loader must exist before the click, as the attempt is read back from it under the
        // level index set here, 3.
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        w.Session.levelIdx = 3;
        var root = w.BuildLevel(Level);
        w.Frames(2);
        var cars = w.Cars.ToDictionary(c => c.Owner.Name);
        Assert.All(cars["A"].GetComponentsInChildren<RigidBody>(), rb => Assert.Equal(BodyKind.Kinematic, rb.Kind));
        var button = w.StartButtons.Single();
        w.Click(button.button!);
        w.Frames(60);
        Assert.True(cars["A"].started && cars["B"].started);
        Assert.False(cars["C"].started);
        // Car A is placed at x = -10, so passing -9 within 60 frames shows that it moves and is
        // not merely flagged as started.
        Assert.True(cars["A"].carBody!.Transform.Position.X > -9f, "a started car drives");
        Assert.Equal(0f, cars["C"].carBody!.GetComponent<RigidBody>()!.Velocity.Length(), 3);
        Assert.False(button.Owner.ActiveSelf);
        Assert.Equal(1, loader.GetNumberOfAttempts(3));
    }

    [Fact]
    public void A_car_found_only_at_press_time_is_started_but_its_bodies_stay_as_they_were()
    {
        var root = w.BuildLevel("""{"objects":[{"template":"LevelCanvas","children":[{"template":"StartButton","props":{"StartButton.targetCarID":"Late"}}]}]}""");
        w.Frames(1);
        // The car joins after the button's first frame, so the button can only find it when
        // pressed. Its bodies are made kinematic by hand, to show that the press sets started
        // without changing their kind.
        var late = ResourceStore.Instantiate(w.Engine.Resources.GetTemplate("Prefabs/GameComponent/Car")!, root);
        late.GetComponent<CarController>()!.carID = "Late";
        late.GetComponent<CarController>()!.GetComponentsInChildren<RigidBody>().ForEach(rb => rb.Kind = BodyKind.Kinematic);
        w.Frames(1);
        w.StartButtons.Single().StartCar();
        Assert.True(late.GetComponent<CarController>()!.started);
        Assert.Equal(BodyKind.Kinematic, late.Find("CarBody")!.GetComponent<RigidBody>()!.Kind);
    }
}
