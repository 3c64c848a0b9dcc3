Console.WriteLine(Bench.PhysicsBench.Run());
Console.WriteLine(Bench.PhysicsBench.Run());
