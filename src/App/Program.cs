Console.WriteLine("tavitrack-demo");
