using MakerService;

// Stand-in of the maker's web service for a local demo; "--urls" picks another address.
var app = MakerServiceApp.Build(new MakerServiceOptions(), args);
app.Run();
